using System.Text.RegularExpressions;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Preferences;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The device's quality tier, 0 (weakest) to 5, rated once at start-up from the graphics device's name, the
/// memory and the screen height; every costly visual feature asks the tier. On the desktop the setting
/// <see cref="ForceHighQualityKey"/> (on unless set to 0) gives the top tier: the desktop's graphics device is no
/// phone GPU of the rating tables, which would rate it 0. The tier's resolution factor becomes the
/// render scale of the world: the fight and menu scenes draw at the low size, stretched over the window, while the
/// UI is drawn over them at the window's size, so its texts stay sharp and taps land where they did. A desktop
/// window is never put into full screen or resized for it.
/// </summary>
public static partial class QualityLevel
{
    public const string ForceHighQualityKey = "ForceHighQuality";
    public const int ForcedTier = 5;

    public static int m_iQualityLevel = 5;

    /// <summary>When set before <see cref="Initialize"/>, the tier is <see cref="ForcedTier"/> whatever the device.</summary>
    public static bool ForceHighQuality;

    public static int LowResolutionWidth, LowResolutionHeight, HighResolutionWidth, HighResolutionHeight;

    /// <summary>The share of each side of the window the world is drawn at.</summary>
    public static float RenderScale { get; private set; } = 1f;

    /// <summary>The engine's quality level: 2 for tiers 4 and 5, else 0.</summary>
    public static int EngineQualityLevel { get; private set; }

    /// <summary>Bones per vertex for skinning, set when a fight is entered.</summary>
    public static int SkinWeights { get; set; } = 2;

    /// <summary>Multisample anti-aliasing samples (0 = off).</summary>
    public static int AntiAliasing { get; set; }

    /// <summary>The device facts the rating reads; the engine's by default.</summary>
    public static Func<string> GraphicsDeviceName { get; set; } = () => "desktop";
    public static Func<int> SystemMemoryMB { get; set; } = () => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    static readonly int[] m_adrenoID = [200, 205, 220, 225, 302, 305, 320, 330, 405, 420, 430, 530];
    static readonly int[] m_adrenoQuality = [0, 0, 0, 0, 0, 1, 1, 2, 0, 3, 5, 4];
    static readonly int[] m_powerVRID = [520, 530, 531, 535, 540, 543, 544, 545, 554, 600];
    static readonly int[] m_powerVRQuality = [0, 0, 0, 0, 1, 1, 1, 4, 4, 5];
    static readonly int[] m_maliID = [400, 450, 610, 628, 710, 720, 759, 760, 830, 880];
    static readonly int[] m_maliQuality = [0, 1, 2, 3, 3, 0, 4, 4, 3, 4];
    static readonly int[] m_tegraVRID = [2, 3, 4];
    static readonly int[] m_tegraQuality = [0, 0, 1];

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    public static void Initialize()
    {
        ForceHighQuality = KXPlayerPref.GetInt(ForceHighQualityKey, 1) != 0;
        m_iQualityLevel = Rate(GraphicsDeviceName().ToLowerInvariant(), SystemMemoryMB(), Screen.Height, ForceHighQuality);
        AdjustQualitySettings();
        GetLowResolution();
        SetLowResolution();
        EngineLog.Info("Quality tier " + m_iQualityLevel + ", render scale " + RenderScale.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The tier of a device: forced, else 0 below 700 pixels, else the GPU rating (a strong GPU with little memory at 2).</summary>
    public static int Rate(string lowerName, int memoryMB, int height, bool forced)
    {
        if (forced) return ForcedTier;
        int q = GetQualityLevel(lowerName);
        if (memoryMB > 1900 && q < 2) q = 2;
        if (height < 700) return 0;
        return q < 3 || memoryMB > 1899 ? q : 2;
    }

    public static int GetQualityLevel(string a_name)
    {
        if (a_name.Contains("adreno", StringComparison.Ordinal)) return GetQualityLevel(a_name, m_adrenoID, m_adrenoQuality);
        if (a_name.Contains("sgx", StringComparison.Ordinal)) return GetQualityLevel(a_name, m_powerVRID, m_powerVRQuality);
        if (a_name.Contains("mali", StringComparison.Ordinal)) return GetQualityLevel(a_name, m_maliID, m_maliQuality);
        if (a_name.Contains("tegra", StringComparison.Ordinal)) return GetQualityLevel(a_name, m_tegraVRID, m_tegraQuality);
        return a_name.Contains("intel", StringComparison.Ordinal) ? 3 : 0;
    }

    public static int GetQualityLevel(string a_name, int[] a_id, int[] a_rate) => a_rate[GetIndex(a_name, a_id)];

    /// <summary>The position of the first listed model at least the name's first number; the last one above the table.</summary>
    public static int GetIndex(string a_name, int[] a_id)
    {
        var m = Digits().Match(a_name);
        if (!m.Success) return 0;
        int model = int.TryParse(m.Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : -1;
        for (int i = 0; i < a_id.Length; i++) if (a_id[i] >= model) return i;
        return a_id.Length - 1;
    }

    /// <summary>The share of each side the tier renders at.</summary>
    public static float ResolutionFactor(int tier, int width, int height) => tier switch
    {
        <= 2 => 0.725f,
        3 => width < 721 || height <= 720 ? 0.85f : 0.75f,
        4 => 0.85f,
        _ => 0.9f,
    };

    public static void AdjustQualitySettings() => EngineQualityLevel = m_iQualityLevel >= 4 ? 2 : 0;

    /// <summary>The low size of a screen at a tier: each side times the tier's factor, truncated towards zero.</summary>
    public static (int Width, int Height) LowResolution(int width, int height, int tier)
    {
        float f = ResolutionFactor(tier, width, height);
        return ((int)(width * f), (int)(height * f));
    }

    public static void GetLowResolution()
    {
        HighResolutionWidth = Screen.Width;
        HighResolutionHeight = Screen.Height;
        (LowResolutionWidth, LowResolutionHeight) = LowResolution(Screen.Width, Screen.Height, m_iQualityLevel);
    }

    /// <summary>The world draws at the low size, stretched over the window; the window keeps its size and mode, the UI its full size.</summary>
    public static void SetLowResolution()
    {
        RenderScale = ResolutionFactor(m_iQualityLevel, HighResolutionWidth, HighResolutionHeight);
        Scene3D.SetWorldScale(RenderScale);
    }

    public static void SetHighResolution()
    {
        RenderScale = 1f;
        Scene3D.SetWorldScale(1f);
    }

    internal static void ResetForTests()
    {
        m_iQualityLevel = 5;
        ForceHighQuality = false;
        RenderScale = 1f;
        Scene3D.SetWorldScale(1f);
        SkinWeights = 2;
        AntiAliasing = 0;
        GraphicsDeviceName = () => "desktop";
        SystemMemoryMB = () => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }
}
