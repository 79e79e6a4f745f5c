/*
 * Checks the SDK's static registry and the small rules beside it: which ad service is kept, which
 * server address is given, which reply counts as a success and how long a failed ad load waits.
 * The state of SdkManager is static, so it is reset before and after each test.
 */
using LumenTeam.Sdk.Services.Ads;
using LumenTeam.Sdk.Services.Interfaces;
using LumenTeam.Sdk.Services.Manager;

namespace Halcyon.Tests.Services;

public sealed class SdkManagerTests : IDisposable
{
    public SdkManagerTests()
    {
        // A world left by an earlier test still holds its ad manager.
        Engine.Core.World.Reset();
        SdkManager.ResetAll();
    }

    [Fact]
    public void The_first_ad_service_stays_until_it_unregisters_itself()
    {
        var registry = SdkManager.Instance;
        // Nothing here registers this component by hand: adding it is enough, and the second one,
        // added later, does not displace it.
        var first = new Engine.Core.GameObject("A").AddComponent<AdManager>();
        var second = new Engine.Core.GameObject("B").AddComponent<AdManager>();
        registry.RegisterService(ServiceType.ADVERTISEMENT, null);
        Assert.Same(first, registry.AdsManager);
        registry.RegisterService(ServiceType.ADVERTISEMENT, second);
        Assert.Same(first, registry.AdsManager);
        // Unregistering takes effect only for the instance that is held, so a latecomer cannot
        // remove the first.
        registry.UnregisterService(ServiceType.ADVERTISEMENT, second);
        Assert.Same(first, registry.AdsManager);
        // A kind the registry does not keep is ignored.
        registry.RegisterService(ServiceType.PAYMENT, second);
        registry.UnregisterService(ServiceType.ADVERTISEMENT, first);
        Assert.Null(registry.AdsManager);
        registry.RegisterService(ServiceType.ADVERTISEMENT, second);
        Assert.Same(second, registry.AdsManager);
        Engine.Core.World.Reset();
    }

    [Fact]
    public void The_server_is_the_sandbox_until_told_otherwise_and_a_reply_succeeds_only_with_code_0()
    {
        Assert.True(SdkManager.IsSandbox());
        Assert.Equal(SdkManagerConstants.SERVER_SANDBOX_URL, SdkManager.Instance.GetServerUrl());
        Assert.EndsWith("/", SdkManager.Instance.GetServerUrl());
        // The second argument picks the server: false gives the real one.
        SdkManager.Init("", false);
        Assert.Equal(SdkManagerConstants.SERVER_REAL_URL, SdkManager.Instance.GetServerUrl());
        Assert.Equal("", SdkManager.ClientKey);
        SdkManager.Init("key", true);
        Assert.Equal("key", SdkManager.ClientKey);

        Assert.True(new ServerResponse<string> { code = 0 }.IsSuccess());
        // 1 and -1 lie on both sides of 0, so a check by sign would not pass.
        Assert.All(new[] { 1, -1, 404 }, c => Assert.False(new ServerResponse<string> { code = c }.IsSuccess()));
    }

    [Fact]
    public void The_reload_after_failed_loads_waits_twice_as_long_each_time_up_to_64_seconds()
    {
        // The delay is 2 to the power of the attempt, counted from 1: the sixth gives 64, and the
        // seventh would give 128 but is held at 64.
        Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64, 64 }, Enumerable.Range(1, 8).Select(MaxMediationController.RetryDelay));
    }

    public void Dispose() => SdkManager.ResetAll();
}
