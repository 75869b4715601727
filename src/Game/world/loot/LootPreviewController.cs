using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.World;

/// <summary>
/// The reward preview of the menu scene: a separate camera that shows the chest a popup describes. A preview
/// replaced by another is destroyed, not kept hidden, so previews never pile up; every fourth destroyed preview
/// unloads what is no longer used.
/// </summary>
public sealed class LootPreviewController : GameBehaviour
{
    public const string TemplateRoot = "Prefabs/Menu/Store/";
    public const int UnloadEvery = 4;
    public const float UnloadDelay = 0.2f;
    /// <summary>Where the preview camera stands: above the top, in front of it, looking a little down.</summary>
    public const float CameraHeight = 0.9f, CameraDistance = 4.2f, CameraPitch = 0.1f;

    public GameObject? chestBase;
    public Camera? cameraPreview;
    LootPreview? lootCurrent;
    int memResetCount;

    /// <summary>Builds a chest's preview object under the given parent, or none when the type has no look.</summary>
    public static Func<eChestType, Transform?, GameObject?> BuildChest { get; set; } = DefaultBuild;

    public LootPreview? Current => lootCurrent is { IsDestroyed: false } ? lootCurrent : null;
    public int UnloadCount { get; private set; }
    public bool CameraOn => cameraPreview is { Enabled: true };

    public void EnablePreview(eRewardType type, int subtype)
    {
        ChestPreview? next = null;
        if (type == eRewardType.CHEST && BuildChest((eChestType)subtype, chestBase?.Transform) is { } go)
        {
            go.Name = "Chest_" + type;
            next = go.GetComponent<ChestPreview>() ?? go.AddComponent<ChestPreview>();
            next.InitChest((eChestType)subtype);
            // Only the popup's camera draws it: the hall keeps its pedestal figure.
            go.SetLayerRecursively(Layers.Preview);
        }
        // The one shown so far goes for good: hiding it only would keep every replaced preview alive.
        Remove();
        next?.EnablePreview();
        lootCurrent = next;
        ShowCamera(true);
    }

    /// <summary>The camera draws only into a popup's texture: without one it stays off rather than cover the screen.</summary>
    public void ShowCamera(bool show)
    {
        if (cameraPreview is not { } cam) return;
        bool on = show && cam.TargetTexture is { Released: false };
        if (cam.Enabled != on) cam.Enabled = on;
    }

    public void DisablePreview()
    {
        Remove();
        ShowCamera(false);
    }

    void Remove()
    {
        if (Current is not { } shown) { lootCurrent = null; return; }
        Destroy(shown.GameObject);
        lootCurrent = null;
        if (++memResetCount < UnloadEvery) return;
        memResetCount = 0;
        UnloadCount++;
        StartRoutine(MemoryHandler.UnloadUnusedAssets(UnloadDelay));
    }

    /// <summary>The store template of the chest's model when there is one; otherwise the procedural lidded box.</summary>
    static GameObject? DefaultBuild(eChestType type, Transform? parent)
    {
        if (Resources.Load<GameObject>(TemplateRoot + ChestData.GetChestPath(type)) is { } template)
            return parent is null ? Instantiate(template) : Instantiate(template, parent);
        return ChestModel.Build(type, parent, withLocks: false).GameObject;
    }

    internal static void ResetForTests() => BuildChest = DefaultBuild;
}
