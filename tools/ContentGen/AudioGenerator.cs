using System.Text;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Tools.ContentGen;

/// <summary>
/// Synthesises a short clip for every entry of the sound list and a seamless loop for every music layer:
/// 16-bit mono WAV at 22,050 Hz. Each clip is seeded by its own path, so clips differ from one another and the
/// same list always gives the same bytes.
/// </summary>
public static class AudioGenerator
{
    const int Rate = 22050;
    const double LoopSeconds = 4.0;

    /// <summary>Writes every clip under Resources/Audio/Clips (emptied first, so no stale clip is left); returns how many.</summary>
    public static int WriteAll(string resources, SoundList list)
    {
        var clipsRoot = Path.Combine(resources, "Audio", "Clips");
        if (Directory.Exists(clipsRoot)) Directory.Delete(clipsRoot, recursive: true);
        int n = 0;
        foreach (var e in list.Entries)
        {
            var rng = new SeededRandom(Fnv(e.ClipPath));
            var samples = e.Source == "MUSIC" ? MusicLayer(e.Asset, e.Key, rng) : Effect(e.Source, e.Key, rng);
            var file = Path.Combine(resources, e.ClipPath + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Wav(samples));
            n++;
        }
        return n;
    }

    /// <summary>
    /// Writes the clip-group asset of every voice set (Audio/VO_*.json), the file a fight loads by the name a character
    /// record gives: one group per key of each source kind, naming its generated clip. Returns how many.
    /// </summary>
    public static int WriteVoiceGroups(string resources, SoundList list)
    {
        int n = 0;
        foreach (var set in list.sets.Where(s => s.asset.StartsWith("VO_", StringComparison.Ordinal)))
        {
            var json = new StringBuilder("{\n  \"Sources\": [\n");
            for (int i = 0; i < set.sources.Count; i++)
            {
                var src = set.sources[i];
                json.Append("    {\n      \"Source\": \"").Append(src.source).Append("\",\n      \"Groups\": [\n");
                for (int k = 0; k < src.keys.Count; k++)
                {
                    json.Append("        {\"groupID\": \"").Append(src.keys[k]).Append("\", \"volume\": 0.9, \"pitch\": {\"min\": 0.95, \"max\": 1.05}, \"clips\": [{\"path\": \"")
                        .Append(SoundList.ClipPath(set.asset, src.source, src.keys[k])).Append("\"}]}").Append(k + 1 < src.keys.Count ? ",\n" : "\n");
                }
                json.Append("      ]\n    }").Append(i + 1 < set.sources.Count ? ",\n" : "\n");
            }
            json.Append("  ]\n}\n");
            File.WriteAllText(Path.Combine(resources, "Audio", set.asset + ".json"), json.ToString());
            n++;
        }
        return n;
    }

    // --- effects ---

    static double[] Effect(string source, string key, SeededRandom rng)
    {
        if (key.StartsWith("Hit_", StringComparison.Ordinal) && source != "VOICE") return Impact(rng, 0.18 + rng.Range(0, 0.1), rng.Range(70, 130));
        // A special's blow lands heavier than a tap's.
        if (key.StartsWith("SFX_Hit_", StringComparison.Ordinal)) return Impact(rng, 0.3 + rng.Range(0, 0.1), rng.Range(55, 95));
        switch (key)
        {
            case "Death": return Sweep(rng, 0.7, rng.Range(260, 380), rng.Range(60, 90), Wave.Saw);
            case "DeathLand": return Impact(rng, 0.3, rng.Range(45, 70));
            case "Move_Short": case "Woosh": case "LootDrag": return Whoosh(rng, 0.25 + rng.Range(0, 0.15));
            // A special's rush, looped while the fighter moves: each pass of the loop is one gust.
            case "SFX_Rush": return Whoosh(rng, 0.5);
            case "SpecialTimed": case "EnergyUp": return Sweep(rng, 0.55, rng.Range(300, 420), rng.Range(900, 1300), Wave.Triangle);
            case "SpecialEnd": case "EnergyDown": case "Failed": return Sweep(rng, 0.45, rng.Range(700, 900), rng.Range(200, 300), Wave.Triangle);
        }
        return source switch
        {
            "VOICE" => Voice(rng),
            "UI_STATE" => Chime(rng, 2 + rng.Next(2)),
            "UI" => Blip(rng),
            _ => Impact(rng, 0.25, rng.Range(80, 160)),
        };
    }

    enum Wave { Sine, Triangle, Saw, Square }

    static double Osc(Wave w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Triangle => 4 * Math.Abs(p - 0.5) - 1,
            Wave.Saw => 2 * p - 1,
            Wave.Square => p < 0.5 ? 0.6 : -0.6,
            _ => Math.Sin(2 * Math.PI * p),
        };
    }

    static double[] Buffer(double seconds) => new double[(int)Math.Round(seconds * Rate)];

    /// <summary>A short tone with a slight glide and a fast decay: a click or a blip.</summary>
    static double[] Blip(SeededRandom rng)
    {
        var b = Buffer(0.12 + rng.Range(0, 0.16));
        double f0 = rng.Range(480, 1400), f1 = f0 * rng.Range(0.7, 1.6), phase = 0;
        var wave = rng.Next(2) == 0 ? Wave.Sine : Wave.Triangle;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)b.Length;
            phase += (f0 + (f1 - f0) * t) / Rate;
            b[i] = Osc(wave, phase) * Attack(i, 0.004) * Math.Exp(-5 * t);
        }
        return b;
    }

    /// <summary>Two or three rising notes of a pentatonic scale.</summary>
    static double[] Chime(SeededRandom rng, int notes)
    {
        int[] scale = [0, 2, 4, 7, 9, 12, 14, 16];
        double noteLen = 0.12 + rng.Range(0, 0.08);
        var b = Buffer(noteLen * notes + 0.25);
        double root = rng.Range(330, 660);
        int step = rng.Next(3);
        for (int n = 0; n < notes; n++)
        {
            double f = root * Math.Pow(2, scale[Math.Min(scale.Length - 1, step + n * 2)] / 12.0);
            int start = (int)(n * noteLen * Rate);
            for (int i = start; i < b.Length; i++)
            {
                double t = (i - start) / (double)Rate;
                b[i] += 0.5 * Osc(Wave.Triangle, f * t) * Attack(i - start, 0.005) * Math.Exp(-7 * t);
            }
        }
        return b;
    }

    static double[] Sweep(SeededRandom rng, double seconds, double f0, double f1, Wave wave)
    {
        var b = Buffer(seconds + rng.Range(0, 0.1));
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)b.Length;
            phase += f0 * Math.Pow(f1 / f0, t) / Rate;
            b[i] = Osc(wave, phase) * Attack(i, 0.01) * (1 - t) * (1 - t);
        }
        return b;
    }

    /// <summary>A noise burst over a falling low thump: a blow landing.</summary>
    static double[] Impact(SeededRandom rng, double seconds, double thump)
    {
        var b = Buffer(seconds);
        double lp = 0, cut = rng.Range(0.15, 0.6), phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)b.Length;
            lp += cut * (rng.Range(-1, 1) - lp);
            phase += thump * (1.5 - t) / Rate;
            b[i] = (0.6 * lp * Math.Exp(-9 * t) + 0.8 * Math.Sin(2 * Math.PI * phase) * Math.Exp(-6 * t)) * Attack(i, 0.002);
        }
        return b;
    }

    /// <summary>Filtered noise swelling and fading: a swing or a dash.</summary>
    static double[] Whoosh(SeededRandom rng, double seconds)
    {
        var b = Buffer(seconds);
        double lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)b.Length;
            double cut = 0.05 + 0.4 * Math.Sin(Math.PI * t);
            lp += cut * (rng.Range(-1, 1) - lp);
            b[i] = lp * Math.Sin(Math.PI * t);
        }
        return b;
    }

    /// <summary>A short voiced cry: a buzzing low tone with vibrato, softened.</summary>
    static double[] Voice(SeededRandom rng)
    {
        var b = Buffer(0.28 + rng.Range(0, 0.1));
        double f = rng.Range(110, 240), phase = 0, lp = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / (double)b.Length;
            phase += f * (1 + 0.03 * Math.Sin(2 * Math.PI * 6 * i / Rate) - 0.25 * t) / Rate;
            lp += 0.25 * (Osc(Wave.Saw, phase) - lp);
            b[i] = lp * Attack(i, 0.01) * Math.Sin(Math.PI * Math.Min(1, t * 1.2));
        }
        return b;
    }

    static double Attack(int sample, double seconds) => Math.Min(1.0, sample / (seconds * Rate));

    // --- music ---

    /// <summary>
    /// One layer of a four-second loop: pad chords, a bass line, an arpeggio or drums. Every note ends inside
    /// the loop, so the loop joins without a click; menu and fight pieces differ in key and tempo.
    /// </summary>
    static double[] MusicLayer(string asset, string layer, SeededRandom rng)
    {
        bool fight = asset.Contains("Game", StringComparison.Ordinal);
        double root = fight ? 98.0 : 110.0; // G2 for fights, A2 for the menus
        int beats = fight ? 10 : 8;         // 150 and 120 beats a minute over the four seconds
        double beat = LoopSeconds / beats;
        int[] chords = fight ? [0, 3, 5, 3] : [0, 5, 3, 7];
        var b = Buffer(LoopSeconds);
        switch (layer)
        {
            case "Layer1":
                double chordLen = LoopSeconds / chords.Length;
                for (int c = 0; c < chords.Length; c++)
                    foreach (int interval in new[] { 0, 7, 12 + (fight ? 3 : 4) })
                        Note(b, c * chordLen, chordLen, root * 2 * Semis(chords[c] + interval), Wave.Triangle, 0.18, 0.3, 0.35);
                break;
            case "Layer2":
                for (int i = 0; i < beats; i++)
                    Note(b, i * beat, beat * 0.9, root * Semis(chords[i * chords.Length / beats]), Wave.Saw, 0.35, 0.005, beat * 0.5);
                break;
            case "Layer3":
                int[] arp = [0, 7, 12, 15, 12, 7];
                for (int i = 0; i < beats * 2; i++)
                    Note(b, i * beat / 2, beat / 2 * 0.9, root * 4 * Semis(chords[i * chords.Length / (beats * 2)] + arp[i % arp.Length]), Wave.Square, 0.12, 0.004, beat * 0.2);
                break;
            default:
                for (int i = 0; i < beats; i++)
                {
                    Kick(b, i * beat, beat * 0.8);
                    Hat(b, i * beat + beat / 2, beat * 0.25, rng);
                }
                break;
        }
        return b;
    }

    static double Semis(int n) => Math.Pow(2, n / 12.0);

    static void Note(double[] b, double start, double length, double freq, Wave wave, double level, double attack, double release)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Min(1, t / attack) * Math.Min(1, (length - t) / release);
            b[s0 + i] += level * Math.Max(0, env) * Osc(wave, freq * t);
        }
    }

    static void Kick(double[] b, double start, double length)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = i / (double)n;
            phase += (50 + 90 * Math.Exp(-30 * t)) / Rate;
            b[s0 + i] += 0.7 * Math.Sin(2 * Math.PI * phase) * Math.Exp(-6 * t) * (1 - t);
        }
    }

    static void Hat(double[] b, double start, double length, SeededRandom rng)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double prev = 0;
        for (int i = 0; i < n && s0 + i < b.Length; i++)
        {
            double t = i / (double)n, x = rng.Range(-1, 1);
            b[s0 + i] += 0.25 * (x - prev) * Math.Exp(-12 * t) * (1 - t);
            prev = x;
        }
    }

    // --- the file ---

    static byte[] Wav(double[] samples)
    {
        double peak = 1e-9;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        double gain = 0.8 / peak;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        int data = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in samples) w.Write((short)Math.Clamp(Math.Round(s * gain * short.MaxValue), short.MinValue, short.MaxValue));
        w.Flush();
        return ms.ToArray();
    }

    static ulong Fnv(string s)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in s) { h ^= c; h *= 1099511628211UL; }
        return h;
    }
}
