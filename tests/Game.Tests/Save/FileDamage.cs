namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// What an unlucky or hostile user does to one of the player's files: the table the damage tests run over each
/// file the game keeps. Read-only is left out: the tests run as root, for whom a read-only file is still writable;
/// a folder in the file's place stands for a file that cannot be read or replaced.
/// </summary>
public static class FileDamage
{
    public const string Empty = "empty", Half = "half", Flipped = "flipped", Random = "random", WrongJson = "wrong-json",
        Folder = "folder", Deleted = "deleted";

    public static readonly string[] All = [Empty, Half, Flipped, Random, WrongJson, Folder, Deleted];

    public static IEnumerable<object[]> Table => All.Select(d => new object[] { d });

    /// <summary>Damages the file; <paramref name="flipAt"/> picks the first of the 8 flipped bytes (default: the middle).</summary>
    public static void Apply(string path, string damage, int? flipAt = null, string wrongJson = "[\"not\", {\"the\": \"shape\"}]")
    {
        var bytes = File.Exists(path) ? File.ReadAllBytes(path) : [];
        switch (damage)
        {
            case Empty: File.WriteAllBytes(path, []); break;
            case Half: File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case Flipped:
                int at = Math.Clamp(flipAt ?? bytes.Length / 2, 0, Math.Max(0, bytes.Length - 8));
                for (int i = at; i < Math.Min(bytes.Length, at + 8); i++) bytes[i] ^= 0x5A;
                File.WriteAllBytes(path, bytes);
                break;
            case Random:
                var noise = new byte[Math.Max(16, bytes.Length)];
                new System.Random(bytes.Length).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
            case WrongJson: File.WriteAllText(path, wrongJson); break;
            case Folder:
                File.Delete(path);
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            case Deleted: File.Delete(path); break;
            default: throw new ArgumentException("no damage " + damage, nameof(damage));
        }
    }
}
