using System.Security.Cryptography;
using System.Text;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// The save file's integrity check. The cipher has no check of its own: bytes flipped inside the file garble a
/// block or two, and the text around them often still parses, so a damaged file would load in part and its loss
/// be written over the good backup. A sealed text stays one JSON object: a first member "saveSealed" marks the form,
/// a last member "saveCheck" holds the SHA-256 of everything before it. A reader of the old form sees two keys it
/// does not know. A text with neither member is a file written before the check: it is read once and the next
/// write seals it.
/// </summary>
public static class SaveFileCheck
{
    public const string SealKey = "saveSealed", CheckKey = "saveCheck";
    const string Head = "{\"" + SealKey + "\":1";
    const string CheckHead = ",\"" + CheckKey + "\":\"";
    const int HashChars = 64;

    public enum Verdict { Whole, Unsealed, Damaged }

    /// <summary>The text with its seal: the text must be a JSON object as the minimal writer makes it.</summary>
    public static string Seal(string objectText)
    {
        if (objectText.Length < 2 || objectText[0] != '{' || objectText[^1] != '}') throw new ArgumentException("not an object's text", nameof(objectText));
        var body = new StringBuilder(objectText.Length + Head.Length + CheckHead.Length + HashChars + 4);
        body.Append(Head);
        if (objectText.Length > 2) body.Append(',').Append(objectText, 1, objectText.Length - 2);
        var hash = Hash(body.ToString());
        return body.Append(CheckHead).Append(hash).Append("\"}").ToString();
    }

    /// <summary>Whether the text read is whole, of the old form, or damaged.</summary>
    public static Verdict Check(string text)
    {
        bool sealedHead = text.StartsWith(Head, StringComparison.Ordinal);
        int at = text.LastIndexOf(CheckHead, StringComparison.Ordinal);
        if (!sealedHead && at < 0 && !text.Contains(SealKey, StringComparison.Ordinal) && !text.Contains(CheckKey, StringComparison.Ordinal))
            return Verdict.Unsealed;
        if (!sealedHead || at < 0 || text.Length != at + CheckHead.Length + HashChars + 2 || !text.EndsWith("\"}", StringComparison.Ordinal))
            return Verdict.Damaged;
        var given = text.AsSpan(at + CheckHead.Length, HashChars);
        var wanted = Hash(text[..at]);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(given.ToString()), Encoding.ASCII.GetBytes(wanted)) ? Verdict.Whole : Verdict.Damaged;
    }

    /// <summary>The dictionary without the seal's two members.</summary>
    public static void Strip(Dictionary<string, object?> data)
    {
        data.Remove(SealKey);
        data.Remove(CheckKey);
    }

    static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(text)));
}
