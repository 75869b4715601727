namespace Qorvanguard.Engine;

/// <summary>
/// One keyed particle look, read from "Configs/VFX/Particles": a burst when played and, while playing, a steady
/// rate; particles fly out along the effect's forward within a cone, fall by gravity, slow by drag, and shrink and
/// fade from the first colour to the second over their life. Ranges are [minimum, maximum].
/// </summary>
public sealed class ParticleEffectDef
{
    public string Key = "";
    public int Burst = 10;
    /// <summary>Particles per second while the effect plays; 0 for a one-off burst.</summary>
    public float Rate;
    /// <summary>Seconds a steady effect plays before it stops by itself; 0 = until stopped.</summary>
    public float Duration;
    public float[] Life = [0.3f, 0.5f];
    public float[] Speed = [2f, 4f];
    /// <summary>Half-angle of the cone in degrees; 180 sends particles every way.</summary>
    public float Spread = 45f;
    public float Gravity = -4f;
    public float Drag = 1f;
    /// <summary>Size at birth and at death, world units.</summary>
    public float[] Size = [0.12f, 0.02f];
    /// <summary>Colour at birth and at death, "RRGGBBAA".</summary>
    public string[] Colors = ["FFFFFFFF", "FFFFFF00"];
    /// <summary>How a particle is drawn: "Billboard" (a square facing the camera), "Spark" (a sliver along its flight) or "Chunk" (a tumbling cube).</summary>
    public string Shape = "Billboard";

    internal Color colorStart = Color.White, colorEnd = Color.Clear;

    public float MinLife => At(Life, 0, 0.3f);
    public float MaxLife => At(Life, 1, MinLife);

    /// <summary>Why this entry is unusable, or null.</summary>
    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(Key)) return "has no key";
        if (Burst < 0 || Rate < 0f) return "has a negative burst or rate";
        if (Burst == 0 && Rate <= 0f) return "emits nothing";
        if (MinLife <= 0f || MaxLife < MinLife) return "has no positive life range";
        if (Colors.Length != 2 || !Color.TryParseHex(Colors[0], out _) || !Color.TryParseHex(Colors[1], out _)) return "needs two colours RRGGBBAA";
        if (Size.Length != 2 || Speed.Length != 2 || Life.Length != 2) return "needs two values for life, speed and size";
        if (Shape is not ("Billboard" or "Spark" or "Chunk")) return "has an unknown shape " + Shape;
        return null;
    }

    internal int shapeKind;

    public void Prepare()
    {
        shapeKind = Shape switch { "Spark" => 1, "Chunk" => 2, _ => 0 };
        Color.TryParseHex(Colors.Length > 0 ? Colors[0] : null, out colorStart);
        if (!Color.TryParseHex(Colors.Length > 1 ? Colors[1] : null, out colorEnd)) colorEnd = colorStart.WithAlpha(0f);
    }

    internal static float At(float[] values, int i, float fallback) => values.Length > i ? values[i] : fallback;
}
