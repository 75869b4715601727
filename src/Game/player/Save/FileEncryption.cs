using System.Security.Cryptography;
using System.Text;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// The local save file's cipher: AES-256-ECB with PKCS7 padding over the ASCII bytes of the text, stored raw. ECB
/// and the shared key are kept because files already on devices are in this form; the key is a setting
/// (<see cref="SaveFileKeySettings"/>). Both directions throw on failure; the save file catches and reports.
/// </summary>
public static class FileEncryption
{
    /// <summary>The key as 32 ASCII characters.</summary>
    public static string KEY => SaveFileKeySettings.Key;

    public static byte[] Encryption(string input)
    {
        using var aes = CreateCipher();
        return aes.EncryptEcb(Encoding.ASCII.GetBytes(input), PaddingMode.PKCS7);
    }

    public static string Decryption(byte[] input)
    {
        using var aes = CreateCipher();
        return Encoding.ASCII.GetString(aes.DecryptEcb(input, PaddingMode.PKCS7));
    }

    static Aes CreateCipher()
    {
        var key = KEY;
        if (!SaveFileKeySettings.IsValid(key)) throw new CryptographicException("no save key is configured");
        var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        return aes;
    }
}
