using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The squad screen's window onto the menu scene's pedestal: while it shows, the pedestal camera draws the fight's
/// figure standing there (turning, with its weapon and the pedestal's bursts) into its picture. Without a menu scene
/// the character's portrait stands in.
/// </summary>
public sealed class PedestalPicture : GameBehaviour
{
    public UITexture? picture;
    public UISprite? portrait;
    public Vector2 refScreensize = new(1280, 720), refRendertexSize = new(512, 512);
    RenderTexture? target;
    Camera? camera;

    /// <summary>The pedestal camera draws into this picture.</summary>
    public bool ShowsPedestal => camera is { IsDestroyed: false, Enabled: true } c && target is not null && ReferenceEquals(c.TargetTexture, target);

    public RenderTexture? Target => target;

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    void Show(bool on)
    {
        camera = MenuManager.Instance?.cameraPedestal is { IsDestroyed: false } c ? c : null;
        if (on && camera is not null)
        {
            if (target is null)
            {
                var (w, h) = RenderTextureHandler.Size(new Vector2(Screen.Width, Screen.Height), refScreensize, refRendertexSize);
                target = new RenderTexture(Math.Max(1, w), Math.Max(1, h), 24, "PedestalPicture");
            }
            camera.TargetTexture = target;
            camera.Enabled = true;
            if (picture is not null) picture.MainTexture = Texture.Of(target);
        }
        else if (camera is not null && target is not null && ReferenceEquals(camera.TargetTexture, target))
        {
            camera.Enabled = false;
            camera.TargetTexture = null;
        }
        bool drawn = on && ShowsPedestal;
        picture?.GameObject.SetActive(drawn);
        portrait?.GameObject.SetActive(!drawn);
    }

    protected override void OnDestroy()
    {
        Show(false);
        if (picture is not null) picture.MainTexture = null;
        target?.Release();
        target = null;
    }
}
