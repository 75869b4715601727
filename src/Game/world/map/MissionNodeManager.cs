using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>
/// The one manager of the mission node markers: a pole with a flag per node of the territory being viewed, bearing
/// the flag of the node's ruler, popping up one after another and enlarged while its mission is selected.
/// </summary>
public sealed class MissionNodeManager : GameBehaviour
{
    public const float PopStep = 0.2f, PopFirst = 4f, PopTime = 0.3f, SelectScale = 1.2f, SelectTime = 0.2f, Sink = 0.038f;

    static MissionNodeManager? m_Instance;
    public static MissionNodeManager? Instance => m_Instance is { IsDestroyed: false } ? m_Instance : null;

    /// <summary>The cloth of each marker, by node index; its parent is what is placed, scaled and animated.</summary>
    public List<ShapeRenderer> m_MissionNodes = [];
    public int selectedNodeIndex = -1;
    readonly Dictionary<int, Routine?> popRoutines = [];

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this)) { Destroy(GameObject); return; }
        m_Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_Instance, this)) m_Instance = null;
    }

    static GameObject Root(ShapeRenderer cloth) => cloth.Transform.Parent?.GameObject ?? cloth.GameObject;

    public bool IsShown(int index) => index >= 0 && index < m_MissionNodes.Count && Root(m_MissionNodes[index]).ActiveSelf;

    public void SetMissionNodes(int index, string? flag, Vector3 position)
    {
        if (index < 0 || index >= m_MissionNodes.Count) return;
        var cloth = m_MissionNodes[index];
        var root = Root(cloth);
        root.Transform.Position = new Vector3(position.X, position.Y - Sink, position.Z);
        root.Transform.LocalScale = Vector3.Zero;
        // The ruler's flag picture on the cloth; its colour where the picture is missing.
        cloth.Texture = FlagColors.Picture(flag);
        cloth.Color = cloth.Texture is null ? MapColor.To(FlagColors.Of(flag)) : Color.White;
        root.SetActive(true);
        if (popRoutines.TryGetValue(index, out var running)) StopRoutine(running);
        popRoutines[index] = StartRoutine(StartAnimating(index));
    }

    IEnumerator StartAnimating(int index)
    {
        yield return WaitSeconds.For((index + PopFirst) * PopStep);
        var t = TweenScale.Begin(Root(m_MissionNodes[index]), PopTime, Vector3.One);
        t.From = Vector3.Zero;
        t.Ease = Ease.EaseOut;
    }

    public void Hide(int index)
    {
        if (index >= 0 && index < m_MissionNodes.Count) Root(m_MissionNodes[index]).SetActive(false);
    }

    public void HideAll()
    {
        for (int i = 0; i < m_MissionNodes.Count; i++) Hide(i);
    }

    public void SelectNode(int index)
    {
        DeselectNode();
        if (index < 0 || index >= m_MissionNodes.Count) return;
        Scale(index, SelectScale);
        selectedNodeIndex = index;
    }

    public void DeselectNode()
    {
        if (selectedNodeIndex < 0 || selectedNodeIndex >= m_MissionNodes.Count) return;
        Scale(selectedNodeIndex, 1f);
    }

    void Scale(int index, float to)
    {
        var t = TweenScale.Begin(Root(m_MissionNodes[index]), SelectTime, new Vector3(to));
        t.Ease = Ease.EaseOut;
    }

    internal static void ResetForTests() => m_Instance = null;
}
