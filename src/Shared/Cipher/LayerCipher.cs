using System.Security.Cryptography;
using System.Text;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// The layer's AES envelope as the game and the stand-in both write it: AES-256-CBC, text keys taken as ASCII
/// bytes, UTF-8 text carried as base64 (a leading byte-order mark is dropped on reading). Throws on a key, cipher
/// or padding that does not fit; each caller decides how a failure shows (the game's facade logs and answers null).
/// </summary>
public static class LayerCipher
{
    public static string EncryptText(string plain, string key, string iv, PaddingMode padding) =>
        Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(plain), Ascii(key), Ascii(iv), padding));

    public static string DecryptText(string base64, string key, string iv, PaddingMode padding)
    {
        var plain = Decrypt(Convert.FromBase64String(base64), Ascii(key), Ascii(iv), padding);
        int start = plain.Length >= 3 && plain[0] == 0xEF && plain[1] == 0xBB && plain[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(plain, start, plain.Length - start);
    }

    /// <summary>Text under the layer's one key setting, PKCS7.</summary>
    public static string EncryptText(string plain) => EncryptText(plain, LayerCipherSettings.Key, LayerCipherSettings.IV, PaddingMode.PKCS7);

    public static string DecryptText(string base64) => DecryptText(base64, LayerCipherSettings.Key, LayerCipherSettings.IV, PaddingMode.PKCS7);

    /// <summary>Bytes under the layer's one key setting, PKCS7.</summary>
    public static byte[] EncryptBytes(byte[] plain) =>
        Encrypt(plain, Ascii(LayerCipherSettings.Key), Ascii(LayerCipherSettings.IV), PaddingMode.PKCS7);

    public static byte[] Encrypt(byte[] plain, byte[] key, byte[] iv, PaddingMode padding)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(plain, iv, padding);
    }

    public static byte[] Decrypt(byte[] cipher, byte[] key, byte[] iv, PaddingMode padding)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptCbc(cipher, iv, padding);
    }

    static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);
}
