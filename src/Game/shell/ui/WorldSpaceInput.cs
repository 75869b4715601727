using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Forwards touches on objects of the 3D scene to their input buttons: while a touch is held and it is not on the
/// interface, the object the main camera sees under it (within 100 units) gets "Send" every frame; a click inside one
/// frame sends once.
/// </summary>
public sealed class WorldSpaceInput : GameBehaviour
{
    public const float UIRayLength = 10f, WorldRayLength = 100f;

    public Camera? inputCamera;
    public Ray inputRay;
    public RaycastHit inputHit;

    /// <summary>Whether the point is on the interface (the toolkit's hit test stands in for the UI camera's short ray).</summary>
    public static Func<System.Numerics.Vector2, bool> OnInterface { get; set; } = static p => UIRoot.HitTestAll(p) is not null;

    protected override void Start() => inputCamera ??= Camera.Main;

    protected override void Update()
    {
        // A click pressed and released between two frames is not held in its frame but still touches once.
        if (!Input.PointerHeld && !Input.PointerDown) return;
        var at = Input.PointerPosition;
        if (OnInterface(at)) return;
        if ((inputCamera is { } c && c ? c : Camera.Main) is not { } camera) return;
        inputRay = camera.ScreenPointToRay(at);
        if (!Physics.Raycast(inputRay, out inputHit, WorldRayLength)) return;
        inputHit.GameObject.SendMessage("Send");
    }

    internal static void ResetForTests() => OnInterface = static p => UIRoot.HitTestAll(p) is not null;
}
