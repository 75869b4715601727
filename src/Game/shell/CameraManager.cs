using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The fight's camera rig. It follows a target inside the level's bounds, zooms, shakes, plays the intro move
/// and blends full-screen effects, driven only through its six static events, so no caller holds the camera.
/// Its child "CameraMain" looks at a smoothed point; "CameraHighlight" under it draws layers 18 and 23 over the
/// effected picture while an effect that highlights runs.
/// </summary>
public sealed class CameraManager : GameBehaviour
{
    public enum CameraShake { NONE = 0, SMALL = 1, MEDIUM = 2, LARGE = 3 }

    public const float SPEED_LERP = 4f;
    public const float DefaultIntroTime = 3f;
    public const float IntroPullBack = 20f;
    const float ClampedLookHeight = 1.25f;

    public static event Action<bool, bool>? OnCameraIntroEvent;
    public static event Action<CameraShake>? OnCameraShakeEvent;
    public static event Action<Transform?, bool>? OnCameraTargetEvent;
    public static event Action<Vector3>? OnCameraPositionEvent;
    public static event Action<PostProcessManager.EffectType, float>? OnCameraEffectEvent;
    public static event Action<float, float, Vector2>? OnCameraZoomEvent;

    public static void RaiseIntro(bool tween, bool tutorial) => OnCameraIntroEvent?.Invoke(tween, tutorial);
    public static void RaiseShake(CameraShake shake) => OnCameraShakeEvent?.Invoke(shake);
    public static void RaiseTarget(Transform? target, bool instant) => OnCameraTargetEvent?.Invoke(target, instant);
    public static void RaisePosition(Vector3 position) => OnCameraPositionEvent?.Invoke(position);
    public static void RaiseEffect(PostProcessManager.EffectType effect, float time) => OnCameraEffectEvent?.Invoke(effect, time);
    public static void RaiseZoom(float amount, float speed, Vector2 offset) => OnCameraZoomEvent?.Invoke(amount, speed, offset);

    /// <summary>Amplitude and duration of a shake size; NONE and unknown sizes are still.</summary>
    public static (float Amplitude, float Duration) ShakeOf(CameraShake shake) => shake switch
    {
        CameraShake.SMALL => (0.3f, 0.2f),
        CameraShake.MEDIUM => (0.4f, 0.3f),
        CameraShake.LARGE => (0.5f, 0.4f),
        _ => (0f, 0f),
    };

    public Transform? cameraTarget;
    public Vector3 cameraPosition;
    public Vector3 cameraPositionInit, cameraPositionIntro;
    public Quaternion cameraRotationInit, cameraRotationIntro;
    public float introTime = DefaultIntroTime;
    public Vector3 cameraZoom, cameraZoomOffset;
    public float zoomLerp = 4f;
    /// <summary>(minimum x, minimum z, maximum x, maximum z).</summary>
    public Vector4 cameraBounds = new(0f, -6f, 6f, 0f);
    public float cameraShake, cameraShakeTime, cameraShakeTimeMax, cameraShakeFactor;
    public Vector3 cameraShakeOffset;
    public Vector2 lookOffset;
    public bool useForwardOffset = true;
    public Vector3 lookTarget, lookPosition;
    public Camera? cameraMain, cameraHighlight;
    public PostProcessManager.EffectType cameraEffect;
    public PostProcessManager? postProcessManager;

    // The look height a soft clamp asks for while zoomed.
    float clampLookHeight;
    bool introRunning;

    public bool isCameraZoomed => cameraZoom != Vector3.Zero;
    public bool IntroRunning => introRunning;

    readonly Action<bool, bool> onIntro;
    readonly Action<CameraShake> onShake;
    readonly Action<Transform?, bool> onTarget;
    readonly Action<Vector3> onPosition;
    readonly Action<PostProcessManager.EffectType, float> onEffect;
    readonly Action<float, float, Vector2> onZoom;

    public CameraManager()
    {
        onIntro = OnCameraIntro;
        onShake = OnCameraShake;
        onTarget = OnCameraTarget;
        onPosition = OnCameraPosition;
        onEffect = OnCameraEffect;
        onZoom = OnCameraZoom;
    }

    protected override void Awake()
    {
        cameraPosition = Transform.Position;
        OnCameraIntroEvent += onIntro;
        OnCameraShakeEvent += onShake;
        OnCameraTargetEvent += onTarget;
        OnCameraPositionEvent += onPosition;
        OnCameraEffectEvent += onEffect;
        OnCameraZoomEvent += onZoom;
        postProcessManager = GetComponentInChildren<PostProcessManager>(true);
        cameraMain = Transform.Find("CameraMain")?.GameObject.GetComponent<Camera>();
        cameraHighlight = cameraMain?.Transform.Find("CameraHighlight")?.GameObject.GetComponent<Camera>();
        if (cameraMain is { } main)
        {
            cameraPositionInit = main.Transform.Position;
            cameraRotationInit = MathX.LookRotation(-cameraPositionInit, Vector3.UnitY);
        }
        cameraZoom = cameraZoomOffset = Vector3.Zero;
        useForwardOffset = true;
        ReadLevelMarkers();
    }

    /// <summary>Bounds and intro pose from the level's markers, else the defaults.</summary>
    public void ReadLevelMarkers()
    {
        cameraBounds = FindFirst<CameraBounds>() is { } b ? b.Bounds : new Vector4(0f, -6f, 6f, 0f);
        if (FindFirst<CameraCinematic>() is { } c)
        {
            cameraPositionIntro = c.Transform.Position;
            cameraRotationIntro = c.Transform.Rotation;
            introTime = c.transitionTime;
        }
        else
        {
            var forward = Vector3.Transform(Vector3.UnitZ, cameraRotationInit);
            cameraPositionIntro = cameraPositionInit - forward * IntroPullBack;
            cameraRotationIntro = cameraRotationInit;
            introTime = DefaultIntroTime;
        }
    }

    protected override void OnDestroy()
    {
        OnCameraIntroEvent -= onIntro;
        OnCameraShakeEvent -= onShake;
        OnCameraTargetEvent -= onTarget;
        OnCameraPositionEvent -= onPosition;
        OnCameraEffectEvent -= onEffect;
        OnCameraZoomEvent -= onZoom;
    }

    protected override void LateUpdate()
    {
        if (LevelManager.State != LevelManager.LevelState.GAME) return;
        if (UIManager.StateGame == UIManager.GameState.PAUSE || GameManager.State == GameManager.GameState.PAUSE) return;
        if (cameraTarget is null || !cameraTarget) return;
        Step(Time.DeltaTime);
    }

    /// <summary>
    /// Where the foes in the fight stand: whether there is any, and the lowest and highest x and z of their
    /// positions. Combat supplies it; the camera keeps them in the picture with its target.
    /// </summary>
    public static Func<(bool Any, Vector2 Min, Vector2 Max)>? Foes { get; set; }

    /// <summary>
    /// How far from the followed point a unit stays well inside the picture: across it, and along the ground towards
    /// the camera and away from it (the camera looks down from behind, so the picture reaches less far back).
    /// </summary>
    public const float FrameHalfWidth = 8f, FrameNear = 4f, FrameFar = 13f;

    /// <summary>
    /// The point to follow: the target, moved (when not zoomed) just as far as it takes to bring the foes into the
    /// picture with it; when they cannot all be shown with the target, the target alone.
    /// </summary>
    public Vector3 FramedTargetPos(Vector3 position)
    {
        if (isCameraZoomed || Foes?.Invoke() is not (true, var min, var max)) return position;
        float left = MathF.Min(position.X, min.X), right = MathF.Max(position.X, max.X);
        if (right - left <= 2f * FrameHalfWidth) position.X = Math.Clamp(position.X, right - FrameHalfWidth, left + FrameHalfWidth);
        float near = MathF.Min(position.Z, min.Y), far = MathF.Max(position.Z, max.Y);
        if (far - near <= FrameNear + FrameFar) position.Z = Math.Clamp(position.Z, far - FrameFar, near + FrameNear);
        return position;
    }

    /// <summary>One follow step of dt seconds.</summary>
    public void Step(float dt)
    {
        var target = cameraTarget!;
        var followed = FramedTargetPos(target.Position);
        var aim = ClampTargetPos(followed);
        cameraPosition = Vector3.Lerp(cameraPosition, aim, MathX.Clamp01(dt * SPEED_LERP));
        cameraZoomOffset = Vector3.Lerp(cameraZoomOffset, cameraZoom, MathX.Clamp01(zoomLerp * dt));
        if (cameraShakeTime > 0f)
        {
            cameraShakeTime -= dt;
            float through = cameraShakeTimeMax > 0f ? 1f - cameraShakeTime / cameraShakeTimeMax : 1f;
            cameraShakeFactor = 1f - Math.Clamp(through * 2f - 1f, 0f, 1f);
            cameraShakeOffset.X = cameraShakeFactor * cameraShake * (2f * Rand.Value - 1f);
            cameraShakeOffset.Y = cameraShakeFactor * cameraShake * (2f * Rand.Value - 1f);
        }
        Transform.Position = cameraPosition + cameraShakeOffset + cameraZoomOffset;
        lookTarget = isCameraZoomed ? ZoomedLook(target) : Vector3.Lerp(followed, aim, 0.75f);
        lookPosition = Vector3.Lerp(lookPosition, lookTarget, MathX.Clamp01(dt * 3f));
        cameraMain?.Transform.LookAt(lookPosition);
    }

    Vector3 ZoomedLook(Transform target)
    {
        var p = target.Position;
        if (useForwardOffset) p += target.Forward * lookOffset.X + new Vector3(0f, lookOffset.Y, 0f);
        p.Y += clampLookHeight;
        return p;
    }

    /// <summary>The followed point: a hard wall at the bounds, a soft one (halfway out) while zoomed; always on the ground.</summary>
    public Vector3 ClampTargetPos(Vector3 position)
    {
        float x = position.X, z = position.Z;
        clampLookHeight = 0f;
        if (!isCameraZoomed)
        {
            x = Math.Clamp(x, cameraBounds.X, cameraBounds.Z);
            z = Math.Clamp(z, cameraBounds.Y, cameraBounds.W);
        }
        else
        {
            x = Soft(x, cameraBounds.X, cameraBounds.Z);
            z = Soft(z, cameraBounds.Y, cameraBounds.W);
        }
        return new Vector3(x, 0f, z);
    }

    float Soft(float v, float min, float max)
    {
        if (v >= min && v <= max) return v;
        clampLookHeight = ClampedLookHeight;
        float bound = v < min ? min : max;
        return (v + bound) * 0.5f;
    }

    /// <summary>An instant cut to the position (clamped), with the zoom already applied and no shake.</summary>
    public void ResetCamera(Vector3 position)
    {
        cameraPosition = ClampTargetPos(position);
        cameraZoomOffset = cameraZoom;
        cameraShakeFactor = cameraShakeTime = 0f;
        cameraShakeOffset = Vector3.Zero;
        Transform.Position = cameraPosition + cameraZoomOffset;
        lookPosition = lookTarget = isCameraZoomed && cameraTarget is not null && cameraTarget ? ZoomedLook(cameraTarget) : cameraPosition;
        cameraMain?.Transform.LookAt(lookPosition);
    }

    public void OnCameraTarget(Transform? target, bool instant)
    {
        cameraTarget = target;
        if (instant && target is not null) ResetCamera(target.Position);
    }

    public void OnCameraPosition(Vector3 position)
    {
        cameraTarget = null;
        ResetCamera(position);
    }

    /// <summary>Replaces a running shake; NONE stops it where it is.</summary>
    public void OnCameraShake(CameraShake shake)
    {
        var (amplitude, duration) = ShakeOf(shake);
        cameraShake = amplitude;
        cameraShakeTime = cameraShakeTimeMax = duration;
    }

    public void OnCameraZoom(float amount, float speed, Vector2 offset)
    {
        cameraZoom = new Vector3(-amount, -amount, amount);
        zoomLerp = speed;
        lookOffset = offset;
        useForwardOffset = offset != Vector2.Zero;
    }

    public void OnCameraEffect(PostProcessManager.EffectType effect, float time)
    {
        var pp = postProcessManager;
        if (cameraEffect is PostProcessManager.EffectType.BLUR or PostProcessManager.EffectType.SPECIAL_BLUR && pp is not null) pp.enableBlur = false;
        if (Highlights(cameraEffect) && !(effect >= PostProcessManager.EffectType.BOSS && effect <= PostProcessManager.EffectType.SPECIAL_TIME))
            RestartHighlight(false);
        if (effect is PostProcessManager.EffectType.BLUR or PostProcessManager.EffectType.SPECIAL_BLUR && pp is not null) pp.enableBlur = true;
        else if (Highlights(effect)) RestartHighlight(true);
        if (pp is not null)
        {
            pp.SetEffect(effect, time == 0f ? 0.1f : time, 0);
            pp.RefreshTextures();
        }
        cameraEffect = effect;
    }

    static bool Highlights(PostProcessManager.EffectType e) => e >= PostProcessManager.EffectType.GRAYSCALE && e <= PostProcessManager.EffectType.SPECIAL_TIME;

    void RestartHighlight(bool highlight)
    {
        StopRoutine(nameof(DelayedHighlight));
        StartRoutine(nameof(DelayedHighlight), highlight);
    }

    IEnumerator DelayedHighlight(bool highlight)
    {
        if (!highlight && GameManager.State != GameManager.GameState.PAUSE) yield return WaitSeconds.For(1f);
        if (cameraMain is not { } main) yield break;
        int layers = Layers.Mask(Layers.Highlight, Layers.Vfx);
        if (highlight)
        {
            main.ClearFlags = CameraClearFlags.Depth;
            main.CullingMask &= ~layers;
        }
        else
        {
            main.ClearFlags = CameraClearFlags.SolidColor;
            main.CullingMask |= layers;
        }
        if (cameraHighlight is { } high) high.Enabled = highlight;
    }

    public void OnCameraIntro(bool tween, bool tutorial)
    {
        if (!tween)
        {
            zoomLerp = 4f;
            cameraZoom = cameraZoomOffset = Vector3.Zero;
            cameraShakeTime = 0f;
            cameraShakeOffset = Vector3.Zero;
            StopRoutine(nameof(DelayedIntroMove));
            introRunning = false;
            var at = cameraTarget is not null && cameraTarget ? ClampTargetPos(cameraTarget.Position) : Vector3.Zero;
            cameraPosition = at;
            Transform.Position = at;
            lookPosition = lookTarget = at;
            if (cameraMain is { } main)
            {
                main.Transform.LocalPosition = cameraPositionIntro;
                main.Transform.LocalRotation = cameraRotationIntro;
            }
            return;
        }
        StopRoutine(nameof(DelayedIntroMove));
        StartRoutine(nameof(DelayedIntroMove));
    }

    // The intro move: the main camera eases from the intro pose back to its resting pose, then the level begins.
    IEnumerator DelayedIntroMove()
    {
        introRunning = true;
        var main = cameraMain;
        Vector3 fromPos = main?.Transform.LocalPosition ?? cameraPositionIntro;
        Quaternion fromRot = main?.Transform.LocalRotation ?? cameraRotationIntro;
        float t = 0f;
        while (t < introTime)
        {
            yield return null;
            t += Time.DeltaTime;
            if (main is not null)
            {
                float k = Easing.Evaluate(Ease.EaseInOut, MathX.Clamp01(introTime > 0f ? t / introTime : 1f));
                main.Transform.LocalPosition = Vector3.Lerp(fromPos, cameraPositionInit, k);
                main.Transform.LocalRotation = Quaternion.Slerp(fromRot, cameraRotationInit, k);
            }
        }
        introRunning = false;
        IntroEnd();
    }

    /// <summary>The end of the intro: the level begins; weak tiers skin with one bone.</summary>
    public void IntroEnd()
    {
        LevelManager.Instance?.AttemptBegin();
        if (QualityLevel.m_iQualityLevel <= 2) QualityLevel.SkinWeights = 1;
    }

    internal static void ResetForTests()
    {
        OnCameraIntroEvent = null;
        OnCameraShakeEvent = null;
        OnCameraTargetEvent = null;
        OnCameraPositionEvent = null;
        OnCameraEffectEvent = null;
        OnCameraZoomEvent = null;
        Foes = null;
    }
}
