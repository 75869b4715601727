using System.Security.Cryptography;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.StandIn;

/// <summary>
/// Enciphers replies the way the maker's services do: the plug-in layer's AES envelope (AES-256-CBC, PKCS7) under
/// the layer's one key setting, read where the game reads it, so the stand-in never holds a copy of its own.
/// </summary>
public static class ReplyCipher
{
    /// <summary>Base64 text of the AES cipher bytes of the UTF-8 text.</summary>
    public static string EncryptText(string plain)
    {
        try { return LayerCipher.EncryptText(plain); }
        catch (CryptographicException e) { throw new InvalidOperationException("the layer key setting is not usable", e); }
    }

    public static byte[] EncryptBytes(byte[] plain) => LayerCipher.EncryptBytes(plain);
}
