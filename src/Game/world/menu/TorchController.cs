using Qorvanguard.Engine;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.World;

/// <summary>The two torches and the glow behind the pedestal, burning in the colour of a rarity.</summary>
public sealed class TorchController : GameBehaviour
{
    public const string Folder = "Prefabs/VFX/Menu/";
    public static readonly string[] TorchTemplates = ["Torch_Default", "Torch_Common", "Torch_Rare", "Torch_Epic", "Torch_Legendary"];
    public static readonly string[] GlowTemplates = ["Glow_Common", "Glow_Rare", "Glow_Epic", "Glow_Legendary"];

    public GameObject? torchBaseLeft, torchBaseRight, glowBase;
    public RarityType torchRarity = RarityType.NONE;
    public readonly List<TorchFlame> torchLeftObjects = [], torchRightObjects = [], glowObjects = [];

    public void Initialize()
    {
        torchLeftObjects.Clear(); torchRightObjects.Clear(); glowObjects.Clear();
        for (int r = 0; r <= 4; r++)
        {
            Add(TorchTemplates[r], torchBaseLeft, "Torch_" + r + "_0", torchLeftObjects);
            Add(TorchTemplates[r], torchBaseRight, "Torch_" + r + "_1", torchRightObjects);
            if (r >= 1) Add(GlowTemplates[r - 1], glowBase, GlowTemplates[r - 1], glowObjects);
        }
        // At rest (rarity NONE) the default flames burn, as the first change of rarity expects.
        At(torchLeftObjects, 0)?.Play();
        At(torchRightObjects, 0)?.Play();
    }

    /// <summary>
    /// Back to rest: the current flames put out, then the default flames lit. A plain reset leaves the torches dark,
    /// which the scene must not stay in once a chest's presentation or a drag is over.
    /// </summary>
    public void Rest()
    {
        ResetRarity();
        SetRarity(RarityType.NONE);
    }

    static void Add(string template, GameObject? parent, string name, List<TorchFlame> into)
    {
        if (parent is null || Resources.Load<GameObject>(Folder + template) is not { } t) return;
        var go = Instantiate(t, parent.Transform);
        go.Name = name;
        if (go.GetComponent<TorchFlame>() is { } f) { f.Stop(clear: true); into.Add(f); }
    }

    static TorchFlame? At(List<TorchFlame> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    public void SetRarity(RarityType r)
    {
        if (r == torchRarity && r != RarityType.NONE) return;
        int old = (int)torchRarity, now = (int)r;
        At(torchLeftObjects, old)?.Stop();
        At(torchRightObjects, old)?.Stop();
        if (torchRarity > RarityType.NONE) At(glowObjects, old - 1)?.Stop();
        At(torchLeftObjects, now)?.Play();
        At(torchRightObjects, now)?.Play();
        if (r != RarityType.NONE) At(glowObjects, now - 1)?.Play();
        torchRarity = r;
    }

    public void ResetRarity()
    {
        int old = (int)torchRarity;
        At(torchLeftObjects, old)?.Stop(clear: true);
        At(torchRightObjects, old)?.Stop(clear: true);
        if (torchRarity > RarityType.NONE) At(glowObjects, old - 1)?.Stop(clear: true);
        torchRarity = RarityType.NONE;
    }
}
