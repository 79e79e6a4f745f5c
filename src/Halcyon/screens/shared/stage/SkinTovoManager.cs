/*
 * Dresses the boy and girl previews from the shared skin data and the player's stored choices.
 * Init gives each view its skeleton, starts it idling, then passes the equipped id of each to
 * Change, which only swaps the skin on a skeleton already loaded. Change stores nothing, so
 * callers can also use it to preview a skin.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.UI;
using Halcyon.Constant;
using Halcyon.Tovo;

namespace Halcyon;

/// <summary>Shows the player's characters in a skin and changes a skin on request.</summary>
public abstract class SkinChanger : Component
{
    public virtual void Init() { }

    public virtual void Change(TypeEquipment typeEquipment, int id) { }
}

/// <summary>The boy and the girl of the lobby (and the shop's preview) in their equipped skins.</summary>
public sealed class SkinTovoManager : SkinChanger
{
    public SkeletonView? girlSkeletonView;
    public SkeletonView? boySkeletonView;
    public Canvas? canvasLayer;

    public override void Init() => GetCurrentEquipData();

    public void GetCurrentEquipData()
    {
        var skins = DatabaseManager.Instance?.dataTextureSkin;
        if (skins == null) return;
        // Skeletons go in before the loop below, because Change does nothing on a view without
        // skeleton data.
        if (boySkeletonView != null && skins.boySkeletonAsset != null) Show(boySkeletonView, skins.boySkeletonAsset);
        if (girlSkeletonView != null && skins.girlSkeletonAsset != null) Show(girlSkeletonView, skins.girlSkeletonAsset);
        var data = PlayerDataManager.Instance;
        foreach (var type in new[] { TypeEquipment.Boy, TypeEquipment.Girl })
        {
            int id = data.GetIdEquipSkin(type);
            // With no skin equipped, skin 0 is unlocked and the id read again; if it is still -1,
            // Change ignores it and the view keeps the look Initialize gave it.
            if (id == -1)
            {
                data.SetUnlockSkin(type, 0);
                id = data.GetIdEquipSkin(type);
            }
            Change(type, id);
        }
    }

    private static void Show(SkeletonView view, SkeletonData data)
    {
        view.Initialize(data);
        view.SetAnimation(AnimatorParameters.IDLE, loop: true);
    }

    public override void Change(TypeEquipment typeEquipment, int id)
    {
        var skins = DatabaseManager.Instance?.dataTextureSkin;
        var (view, names) = typeEquipment switch
        {
            TypeEquipment.Boy => (boySkeletonView, skins?.boySkeletonSkinName),
            TypeEquipment.Girl => (girlSkeletonView, skins?.girlSkeletonSkinName),
            _ => throw new ArgumentOutOfRangeException(nameof(typeEquipment), typeEquipment, "Only the boy and the girl wear skins."),
        };
        // Ids index the name list: with 3 names, 0 to 2 are accepted and 3 leaves the current skin
        // on.
        if (view?.SkeletonData == null || names == null || id < 0 || id >= names.Count) return;
        view.SetSkin(names[id]);
        view.SetSlotsToSetupPose();
    }

    public void SortOrderInLayer(int idx)
    {
        if (canvasLayer != null) canvasLayer.SortingOrder = idx;
        // Index 2 puts the object at y 80 and index 3 at 120; x and z return to 0 either way.
        Transform.LocalPosition = new Vector3(0, idx < 3 ? 80 : 120, 0);
    }
}

/// <summary>Holds a camera and the listener of what is heard; nothing reads them in this game.</summary>
public sealed class CameraController : Component
{
    public Camera? camera;
    public Engine.Audio.AudioMixer? audioListener;

    public Camera? Camera => camera;
    public Engine.Audio.AudioMixer? AudioListener => audioListener;
}
