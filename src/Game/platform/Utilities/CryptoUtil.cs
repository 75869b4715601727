using System.Security.Cryptography;
using System.Text;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// The layer's AES envelope: AES-256-CBC with the one layer key and IV of <see cref="LayerCipherSettings"/>, PKCS7,
/// base64 text. The IV is fixed and never travels with the data because the maker's services and stored files
/// expect exactly that format; treat it as obfuscation, not secrecy. Never throws; failures log and give null.
/// </summary>
public static class CryptoUtil
{
    const int LoggedCipherChars = 32;

    public static string? EncryptData(string? data)
    {
        if (string.IsNullOrEmpty(data)) return "";
        return EncryptData(data.Trim(), LayerCipherSettings.Key, LayerCipherSettings.IV, PaddingMode.PKCS7);
    }

    public static string? EncryptData(string? normalText, string? key, string? iv, PaddingMode paddingMode)
    {
        try
        {
            var cipher = WriteEncryptedData(Encoding.UTF8.GetBytes(normalText ?? ""), AsciiBytes(key), AsciiBytes(iv), paddingMode);
            return Convert.ToBase64String(cipher);
        }
        catch (Exception e)
        {
            Debug.Log("Error in Encryption " + e.Message);
            return null;
        }
    }

    public static string? DecryptData(string? encryptedData)
    {
        if (string.IsNullOrEmpty(encryptedData)) return null;
        return DecryptData(encryptedData.Trim(), LayerCipherSettings.Key, LayerCipherSettings.IV, PaddingMode.PKCS7);
    }

    public static string? DecryptData(string? encryptedData, string? key, string? iv, PaddingMode paddingMode)
    {
        if (encryptedData is null) return null;
        try
        {
            var text = ReadCipherStream(encryptedData, AsciiBytes(key), AsciiBytes(iv), paddingMode);
            return paddingMode == PaddingMode.Zeros ? text.Replace("\0", "") : text;
        }
        catch (Exception e)
        {
            Debug.Log("Error in Decryption " + e.Message);
            return null;
        }
    }

    public static byte[]? DecryptBytes(byte[]? encryptedBytes)
    {
        if (encryptedBytes is null) return null;
        return DecryptBytes(encryptedBytes, LayerCipherSettings.Key, LayerCipherSettings.IV, PaddingMode.PKCS7);
    }

    public static byte[]? DecryptBytes(byte[]? encryptedBytes, string? key, string? iv, PaddingMode paddingMode)
    {
        if (encryptedBytes is null) return null;
        try
        {
            return ReadCipherBytes(encryptedBytes, Encoding.UTF8.GetBytes(key ?? ""), Encoding.UTF8.GetBytes(iv ?? ""), paddingMode);
        }
        catch (Exception e)
        {
            Debug.Log("Error in Decryption " + e.Message);
            return null;
        }
    }

    /// <summary>The byte-key form, for keys that are not text (test vectors, keys handed over as bytes).</summary>
    public static byte[]? DecryptBytes(byte[]? encryptedBytes, byte[] key, byte[] iv, PaddingMode paddingMode)
    {
        if (encryptedBytes is null) return null;
        try { return ReadCipherBytes(encryptedBytes, key, iv, paddingMode); }
        catch (Exception e)
        {
            Debug.Log("Error in Decryption " + e.Message);
            return null;
        }
    }

    public static byte[]? EncryptBytes(byte[]? plainBytes, byte[] key, byte[] iv, PaddingMode paddingMode)
    {
        try { return WriteEncryptedData(plainBytes ?? [], key, iv, paddingMode); }
        catch (Exception e)
        {
            Debug.Log("Error in Encryption " + e.Message);
            return null;
        }
    }

    /// <summary>The plain text of a file holding base64 cipher text made with the layer key.</summary>
    public static string? DecryptDataFromFile(string? filePath, string logPrefix)
    {
        if (string.IsNullOrEmpty(filePath))
        {
            Debug.Log(logPrefix + "filePath is empty");
            return null;
        }
        var cipherText = Util.ReadFile(filePath, "KX_Util->>ReadFile_String->>");
        if (string.IsNullOrEmpty(cipherText))
        {
            Debug.Log(logPrefix + "unable to read file from path: " + filePath);
            return null;
        }
        var plain = DecryptData(cipherText);
        if (string.IsNullOrEmpty(plain))
        {
            // Only the start of the cipher text: enough to recognise the file, not a copy of it in the log.
            var shown = cipherText.Length <= LoggedCipherChars ? cipherText : cipherText[..LoggedCipherChars] + "...(" + cipherText.Length + " characters)";
            Debug.Log(logPrefix + "unable to decrypt data from filePath: " + filePath + ", data=" + shown);
        }
        return plain;
    }

    static string ReadCipherStream(string base64, byte[] key, byte[] iv, PaddingMode padding)
    {
        var plain = ReadCipherBytes(Convert.FromBase64String(base64), key, iv, padding);
        int start = plain.Length >= 3 && plain[0] == 0xEF && plain[1] == 0xBB && plain[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(plain, start, plain.Length - start);
    }

    static byte[] ReadCipherBytes(byte[] cipher, byte[] key, byte[] iv, PaddingMode padding)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptCbc(cipher, iv, padding);
    }

    static byte[] WriteEncryptedData(byte[] plain, byte[] key, byte[] iv, PaddingMode padding)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(plain, iv, padding);
    }

    /// <summary>
    /// Loads the platform's cipher library and compiles both directions with a throwaway key, on a worker: the first
    /// decrypt paid 15-45 ms for that inside the first frame. Touches neither the layer key nor any file.
    /// </summary>
    public static void Prepare()
    {
        var key = RandomNumberGenerator.GetBytes(LayerCipherSettings.KeyLength);
        var iv = RandomNumberGenerator.GetBytes(LayerCipherSettings.IvLength);
        _ = ReadCipherStream(Convert.ToBase64String(WriteEncryptedData("{}"u8.ToArray(), key, iv, PaddingMode.PKCS7)), key, iv, PaddingMode.PKCS7);
    }

    static byte[] AsciiBytes(string? text) => Encoding.ASCII.GetBytes(text ?? "");
}
