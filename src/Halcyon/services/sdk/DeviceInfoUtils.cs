// Field names follow the service layer's own vocabulary.
#pragma warning disable IDE1006

namespace LumenTeam.Sdk.Utils;

/// <summary>The device's advertising identifier, once the platform has told it.</summary>
public static class DeviceInfoUtils
{
    public static string adsId = "";
    public static Action<string>? onGetAdsId;

    /// <summary>The platform's answer: keeps the identifier and passes it on.</summary>
    public static void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMsg)
    {
        adsId = advertisingId;
        onGetAdsId?.Invoke(advertisingId);
    }
}
