using System.Security.Cryptography;
using System.Text;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// The game's face of the layer's AES envelope (<see cref="LayerCipher"/>, shared with the stand-in): AES-256-CBC
/// with the one layer key and IV of <see cref="LayerCipherSettings"/>, PKCS7, base64 text. The IV is fixed and never
/// travels with the data because the maker's services and stored files expect exactly that format; treat it as
/// obfuscation, not secrecy. Never throws; failures log and give null.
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
            return LayerCipher.EncryptText(normalText ?? "", key ?? "", iv ?? "", paddingMode);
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
            var text = LayerCipher.DecryptText(encryptedData, key ?? "", iv ?? "", paddingMode);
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
            return LayerCipher.Decrypt(encryptedBytes, Encoding.UTF8.GetBytes(key ?? ""), Encoding.UTF8.GetBytes(iv ?? ""), paddingMode);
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
        try { return LayerCipher.Decrypt(encryptedBytes, key, iv, paddingMode); }
        catch (Exception e)
        {
            Debug.Log("Error in Decryption " + e.Message);
            return null;
        }
    }

    public static byte[]? EncryptBytes(byte[]? plainBytes, byte[] key, byte[] iv, PaddingMode paddingMode)
    {
        try { return LayerCipher.Encrypt(plainBytes ?? [], key, iv, paddingMode); }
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

    /// <summary>
    /// Loads the platform's cipher library and compiles both directions with a throwaway key, on a worker: the first
    /// decrypt paid 15-45 ms for that inside the first frame. Touches neither the layer key nor any file.
    /// </summary>
    public static void Prepare()
    {
        var key = RandomNumberGenerator.GetBytes(LayerCipherSettings.KeyLength);
        var iv = RandomNumberGenerator.GetBytes(LayerCipherSettings.IvLength);
        _ = LayerCipher.Decrypt(LayerCipher.Encrypt("{}"u8.ToArray(), key, iv, PaddingMode.PKCS7), key, iv, PaddingMode.PKCS7);
    }
}
