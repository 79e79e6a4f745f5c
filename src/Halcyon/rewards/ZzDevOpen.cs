/*
 * Opens the screen named by the ZZ_OPEN environment variable once LoadingFaded is set, then for
 * some screens waits briefly and calls a click handler on it.
 */
using System.Collections;
using Engine.Core;
namespace Halcyon;
public sealed class ZzDevOpen : Component
{
    protected override void Start() => StartRoutine(Go());
    private IEnumerator Go()
    {
        while (GameServices.Boot.LoadingFaded == null) yield return null;
        // Read only after the wait, since a null manager or controller would throw here.
        var ui = Tovo.GameManager.Instance!.uiController!;
        var what = Environment.GetEnvironmentVariable("ZZ_OPEN") ?? "";
        var data = Tovo.PlayerDataManager.Instance;
        if (what == "wheel") { ui.OpenLuckyWheel(); yield return new WaitForSecondsRealtime(0.5f); ui.uiLuckyWheel!.OnClickBtnFreeSpin(); }
        if (what == "daily") { ui.OpenDailyReward(); yield return new WaitForSecondsRealtime(0.3f); ui.uiDailyReward!.OnClickFree(); }
        if (what == "time") { ui.OpenTimeOnlineReward(); }
        // Gold is set before the shop opens; entry 4 must exist after the pause.
        if (what == "shop") { data.SetGold(5000); ui.OpenShopCharacter(); yield return new WaitForSecondsRealtime(0.3f); ui.uiShop!.shopContentsDictionary[TypeEquipment.Boy].itemSkins[4].OnClickBtnView(); }
        if (what == "popup") { }
    }
}
