// Field names follow the service layer's own vocabulary.
#pragma warning disable IDE1006

namespace LumenTeam.Sdk.Utils;

/// <summary>The device's advertising identifier, once the platform has told it.</summary>
public static class DeviceInfoUtils
{
    private sealed class WorldState
    {
        public string adsId = "";
        public Action<string>? onGetAdsId;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    public static string adsId { get => W.adsId; set => W.adsId = value; }
    public static Action<string>? onGetAdsId { get => W.onGetAdsId; set => W.onGetAdsId = value; }

    /// <summary>The platform's answer: keeps the identifier and passes it on.</summary>
    public static void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMsg)
    {
        adsId = advertisingId;
        onGetAdsId?.Invoke(advertisingId);
    }
}
