using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A character's figure outside the fight (pre-fight and results screens, menus): its display state, the
/// material set that state puts on every part, the rim tinted by rarity, named animator triggers, and the
/// dissolve out or in. The figure is our procedural one, so a material is a mode on each part rather than a shader.
/// </summary>
public sealed class UnitPreview : GameBehaviour
{
    public enum PreviewState { NULL = -1, NONE = 0, ACTIVE = 1, DISSOLVE = 2, UNAVAILABLE = 3, LOCKED = 4 }
    public enum MaterialMode { Base = 0, Dissolve = 1, Unavailable = 2, Locked = 3 }

    /// <summary>One part of the figure; an effect part is only switched on or off.</summary>
    public sealed class Part(bool vfx)
    {
        public bool Vfx { get; } = vfx;
        public bool Visible { get; set; } = true;
        public MaterialMode Material { get; set; }
        public Vector3 Rim { get; set; }
        public float Dissolve { get; set; }
    }

    public static readonly Vector3 RimInGame = new(0.2f, 0.2f, 0.2f);

    readonly List<Part> parts = [];
    PreviewState state = PreviewState.NULL;
    float scale = 1f, dissolveTimer, dissolveRate, dissolveAmount;
    bool dissolving, dissolveDestroy;

    public ePlayerCharacter ID { get; private set; } = ePlayerCharacter.None;
    public PreviewState State { get => state; set => ChangeState(value); }
    public float Scale { get => scale; set { scale = value; Transform.LocalScale = new Vector3(value); } }
    public bool LootActive { get; private set; }
    public bool EffectsPlaying { get; private set; }
    public bool DissolveActive { get; private set; }
    public Vector3 RimColorRarity { get; private set; }
    public string LastTrigger { get; private set; } = "";
    /// <summary>How many times the parts' materials were swapped (a repeated state swaps nothing).</summary>
    public int MaterialSwaps { get; private set; }
    public IReadOnlyList<Part> Parts => parts;

    /// <summary>Rim colour of a rarity.</summary>
    public static Vector3 GetRarityColor(CharacterStatData.RarityType rarity) => rarity switch
    {
        CharacterStatData.RarityType.RARE => new(0.15f, 0.18f, 0.25f),
        CharacterStatData.RarityType.EPIC => new(0.184f, 0.072f, 0.2f),
        CharacterStatData.RarityType.LEGENDARY => new(0.2f, 0.144f, 0.048f),
        _ => new(0.2f, 0.2f, 0.2f),
    };

    /// <summary>Prepares the figure: the body and its weapon, plus an effect part, with the rarity's rim.</summary>
    public void InitUnit(ePlayerCharacter id, CharacterStatData.RarityType rarity)
    {
        ID = id;
        RimColorRarity = GetRarityColor(rarity);
        parts.Clear();
        parts.Add(new Part(false));
        parts.Add(new Part(false));
        parts.Add(new Part(true));
    }

    void ChangeState(PreviewState next)
    {
        if (next == state) return;
        if (state == PreviewState.NONE) GameObject.SetActive(true);
        switch (next)
        {
            case PreviewState.NONE:
                GameObject.SetActive(false);
                EffectsPlaying = false;
                break;
            case PreviewState.ACTIVE:
                SetAll(MaterialMode.Base, vfxOn: true);
                EffectsPlaying = !LootActive;
                break;
            case PreviewState.DISSOLVE:
                SetAll(MaterialMode.Dissolve, vfxOn: false);
                EffectsPlaying = false;
                break;
            case PreviewState.UNAVAILABLE:
                SetAll(MaterialMode.Unavailable, vfxOn: false);
                EffectsPlaying = false;
                break;
            case PreviewState.LOCKED:
                SetAll(MaterialMode.Locked, vfxOn: false);
                foreach (var p in parts) p.Rim = RimColorRarity;
                EffectsPlaying = false;
                break;
        }
        state = next;
    }

    void SetAll(MaterialMode mode, bool vfxOn)
    {
        MaterialSwaps++;
        foreach (var p in parts)
        {
            if (p.Vfx) p.Visible = vfxOn;
            else p.Material = mode;
        }
    }

    /// <summary>Shows the figure on an anchor in a state; in the fight's screens the rim is the neutral grey.</summary>
    public void EnableUnit(GameObject anchor, PreviewState newState, bool inGame, bool squadIdle, bool loot)
    {
        LootActive = loot;
        ChangeState(newState);
        PlayAnim(squadIdle ? "SquadIdle" : "Idle");
        Transform.SetParent(anchor.Transform, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        foreach (var p in parts) if (!p.Vfx && state != PreviewState.LOCKED) p.Rim = inGame ? RimInGame : RimColorRarity;
        Scale = 1f;
        if (DissolveActive) DissolveUnit(false, 0f, false);
    }

    public void DisableUnit() => ChangeState(PreviewState.NONE);

    public void PlayAnim(string trigger)
    {
        if (!string.IsNullOrEmpty(trigger)) LastTrigger = trigger;
    }

    public void HideUnit(bool hide)
    {
        foreach (var p in parts) p.Visible = !hide;
    }

    /// <summary>Out (dissolve true) or back in over the time; coming back with destroy removes the figure at once, going out with it at the end.</summary>
    public void DissolveUnit(bool dissolve, float time, bool destroy)
    {
        if (dissolve) ChangeState(PreviewState.DISSOLVE);
        DissolveActive = dissolve;
        dissolveDestroy = destroy;
        dissolveTimer = time;
        dissolveAmount = dissolve ? 0f : 1f;
        dissolveRate = time > 0f ? (dissolve ? 1f : -1f) / time : 0f;
        if (!dissolve)
        {
            if (destroy)
            {
                Destroy(GameObject);
                return;
            }
            HideUnit(false);
        }
        dissolving = true;
        if (time <= 0f) EndDissolve();
    }

    protected override void Update()
    {
        if (!dissolving) return;
        float dt = Time.DeltaTime;
        dissolveTimer -= dt;
        dissolveAmount += dt * dissolveRate;
        foreach (var p in parts) p.Dissolve = dissolveAmount;
        if (dissolveTimer <= 0f) EndDissolve();
    }

    void EndDissolve()
    {
        dissolving = false;
        if (!DissolveActive) ChangeState(PreviewState.ACTIVE);
        else if (dissolveDestroy) Destroy(GameObject);
        else HideUnit(false);
    }
}
