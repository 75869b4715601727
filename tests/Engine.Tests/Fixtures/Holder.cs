/*
 * Gives copy tests one component with value, reference, collection and nested fields, plus private
 * and attributed ones. The non-zero starting numbers let a changed value be told from a fresh one.
 */
namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>Fields of every kind the copier treats differently.</summary>
public sealed class Holder : GameBehaviour
{
    public int Hp = 10;
    public string Label = "default";
    public GameObject? Target;
    public Transform? TargetTransform;
    public Probe? TargetProbe;
    public List<GameObject> Group = [];
    public GameObject[] Slots = [];
    public Loadout Gear = new();
    [Template] int secret = 1;
    int cache = 7;
    [NonTemplate] public int Scratch = 3;

    /// <summary>
    /// These properties let tests reach the private fields, which differ in the attribute.
    /// </summary>
    public int Secret { get => secret; set => secret = value; }
    public int Cache { get => cache; set => cache = value; }
    public bool Awoke { get; private set; }

    protected override void Awake() => Awoke = true;
}
