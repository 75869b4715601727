namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>Destroys another object when it is destroyed.</summary>
public sealed class Chain : GameBehaviour
{
    public GameObject? Next;

    protected override void OnDestroy() => EngineObject.Destroy(Next);
}
