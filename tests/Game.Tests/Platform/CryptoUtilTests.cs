/*
 * Checks the AES helpers of CryptoUtil, both the forms that take a key and IV and the short forms
 * that use LayerCipherSettings, and then the lookup order of those settings. The text forms turn
 * UTF-8 text into Base64 and back; bad input gives null with a logged reason instead of an
 * exception. The settings are static and draw on environment variables and a file under DataRoot,
 * so each change to a source is followed by Reload. The constructor reloads before each test, and
 * Dispose clears the variables and reloads again.
 */
using System.Security.Cryptography;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class CryptoUtilTests : HeadlessTest
{
    /// <summary>
    /// The key has 32 ASCII characters, the 32 bytes of AES-256, and the IV has 16, one AES block.
    /// The tests for bad lengths rely on being exactly one character short of these.
    /// </summary>
    const string Key = "0123456789abcdefghijklmnopqrstuv";
    const string IV = "ABCDEFGHIJKLMNOP";

    /// <summary>
    /// Runs after the base constructor, so the settings are read anew for this test and do not
    /// carry over from an earlier one.
    /// </summary>
    public CryptoUtilTests() => LayerCipherSettings.Reload();

    public override void Dispose()
    {
        // Environment variables belong to the whole process. They must be cleared before the
        // Reload below, or it would take this test's key over into the next test.
        Environment.SetEnvironmentVariable(LayerCipherSettings.KeyVariable, null);
        Environment.SetEnvironmentVariable(LayerCipherSettings.IvVariable, null);
        LayerCipherSettings.Reload();
        base.Dispose();
    }

    [Fact]
    public void NistCbcAes256VectorThroughTheExplicitKeyForm()
    {
        // SP 800-38A, F.2.5 and F.2.6.
        var key = Convert.FromHexString("603deb1015ca71be2b73aef0857d77811f352c073b6108d72d9810a30914dff4");
        var iv = Convert.FromHexString("000102030405060708090a0b0c0d0e0f");
        // The plain text is 64 bytes, exactly four blocks, so it can be encrypted with no padding
        // and the cipher text has the same length. Blocks after the first also prove the chaining.
        var plain = Convert.FromHexString(
            "6bc1bee22e409f96e93d7e117393172aae2d8a571e03ac9c9eb76fac45af8e51" +
            "30c81c46a35ce411e5fbc1191a0a52eff69f2445df4f9b17ad2b417be66c3710");
        var cipher = Convert.FromHexString(
            "f58c4c04d6e5f1ba779eabfb5f7bfbd69cfc4e967edb808d679f777bc6702c7d" +
            "39f23369a9d9bacfa530e26304231461b2eb05e2c39be9fcda6c19078c6a9d1b");
        Assert.Equal(cipher, CryptoUtil.EncryptBytes(plain, key, iv, PaddingMode.None));
        Assert.Equal(plain, CryptoUtil.DecryptBytes(cipher, key, iv, PaddingMode.None));
    }

    [Fact]
    public void TextFormsMatchTheByteFormsAndAreDeterministic()
    {
        // The umlaut and the sharp s take two bytes in UTF-8 and the Chinese characters three, so
        // a wrong encoding on either side would not bring this text back.
        var text = "Grüße, 世界";
        var a = CryptoUtil.EncryptData(text, Key, IV, PaddingMode.PKCS7);
        Assert.Equal(a, CryptoUtil.EncryptData(text, Key, IV, PaddingMode.PKCS7));
        Assert.Equal(text, CryptoUtil.DecryptData(a, Key, IV, PaddingMode.PKCS7));
        // Decoding the Base64 by hand and using the byte form shows that the text form is plain
        // Base64 over the raw cipher bytes, with no header or IV in front.
        var bytes = CryptoUtil.DecryptBytes(Convert.FromBase64String(a!), Key, IV, PaddingMode.PKCS7);
        Assert.Equal(text, System.Text.Encoding.UTF8.GetString(bytes!));
    }

    [Fact]
    public void EmptyInputsFollowTheirForms()
    {
        // The short form answers null or empty text with an empty string and encrypts nothing.
        Assert.Equal("", CryptoUtil.EncryptData(null));
        Assert.Equal("", CryptoUtil.EncryptData(""));
        // The explicit form does encrypt empty text: PKCS7 pads 0 bytes to a full block of 16, and
        // 16 bytes are 24 Base64 characters.
        Assert.Equal(24, CryptoUtil.EncryptData("", Key, IV, PaddingMode.PKCS7)!.Length);
        Assert.Null(CryptoUtil.DecryptData(""));
        Assert.Null(CryptoUtil.DecryptData(null, Key, IV, PaddingMode.PKCS7));
        Assert.Null(CryptoUtil.DecryptBytes(null));
    }

    [Fact]
    public void LayerFormsTrimAndRoundTripWithTheSettings()
    {
        var cipher = CryptoUtil.EncryptData("  hello layer \n");
        Assert.Equal("hello layer", CryptoUtil.DecryptData(cipher));
        // Equal cipher texts show that the trim happens before encryption, and that the short form
        // means PKCS7 with the settings' key and IV. A trim made only on decryption would pass the
        // line above and fail here.
        Assert.Equal(cipher, CryptoUtil.EncryptData("hello layer", LayerCipherSettings.Key, LayerCipherSettings.IV, PaddingMode.PKCS7));
        Assert.Equal("hello layer", System.Text.Encoding.UTF8.GetString(CryptoUtil.DecryptBytes(Convert.FromBase64String(cipher!))!));
    }

    [Fact]
    public void BreaksInsideBase64AreIgnored()
    {
        var cipher = CryptoUtil.EncryptData("a longer text that spans several AES blocks", Key, IV, PaddingMode.PKCS7)!;
        // Base64 is read in groups of four characters, and the break after 10 falls inside a
        // group, so the breaks have to be dropped before the groups are formed.
        var broken = cipher[..10] + "\r\n" + cipher[10..20] + "\n " + cipher[20..];
        Assert.Equal("a longer text that spans several AES blocks", CryptoUtil.DecryptData(broken, Key, IV, PaddingMode.PKCS7));
    }

    /// <summary>
    /// One fault per row: a cipher text of 15 bytes, which is not a whole block, then a key of 31
    /// characters, then an IV of 15.
    /// </summary>
    [Theory]
    [InlineData(Key, IV, 15)]
    [InlineData("0123456789abcdefghijklmnopqrstu", IV, 16)]
    [InlineData(Key, "ABCDEFGHIJKLMNO", 16)]
    public void BadLengthsGiveNullAndTheLoggedReason(string key, string iv, int cipherBytes)
    {
        using var capture = EngineLog.Capture();
        Assert.Null(CryptoUtil.DecryptData(Convert.ToBase64String(new byte[cipherBytes]), key, iv, PaddingMode.PKCS7));
        Assert.True(capture.Contains("Error in Decryption "));
        // The first row has a good key and IV, so only its decryption fails; encryption is tried
        // just for the rows where the key or IV is at fault.
        if (key.Length != 32 || iv.Length != 16)
        {
            Assert.Null(CryptoUtil.EncryptData("x", key, iv, PaddingMode.PKCS7));
            Assert.True(capture.Contains("Error in Encryption "));
        }
    }

    [Fact]
    public void ZerosPaddingDropsEveryNul()
    {
        // Zero padding does not record how many bytes it added, so padding cannot be told from a
        // NUL in the text. Here 3 bytes are padded to 16, and decryption drops the inner NUL along
        // with the 13 added ones.
        var cipher = CryptoUtil.EncryptData("a\0b", Key, IV, PaddingMode.Zeros);
        Assert.Equal("ab", CryptoUtil.DecryptData(cipher, Key, IV, PaddingMode.Zeros));
    }

    [Fact]
    public void WrongKeyGivesNullNotGarbage()
    {
        var cipher = CryptoUtil.EncryptData("secret text", Key, IV, PaddingMode.PKCS7);
        Assert.Null(CryptoUtil.DecryptData(cipher, "vutsrqponmlkjihgfedcba9876543210", IV, PaddingMode.PKCS7));
    }

    [Fact]
    public void DecryptDataFromFileHandlesEmptyAndDamagedFilesAndNeverLogsTheWholeCipher()
    {
        using var capture = EngineLog.Capture();
        var empty = Path.Combine(DataRoot, "empty.bin");
        File.WriteAllBytes(empty, []);
        // An empty file counts as a failed read: the path is logged and decryption is not
        // attempted, as the missing decryption error shows.
        Assert.Null(CryptoUtil.DecryptDataFromFile(empty, "P->"));
        Assert.True(capture.Contains("P->unable to read file from path: " + empty));
        Assert.False(capture.Contains("Error in Decryption"));

        var bad = Path.Combine(DataRoot, "bad.bin");
        // 400 characters are valid Base64 for 300 bytes, and 300 is not a multiple of 16, so this
        // file gets past the decoding and fails in the cipher step.
        var junk = new string('Q', 400);
        File.WriteAllText(bad, junk);
        Assert.Null(CryptoUtil.DecryptDataFromFile(bad, "P->"));
        Assert.True(capture.Contains("P->unable to decrypt data from filePath: " + bad));
        // Only the whole content is ruled out; a shortened excerpt in the log would still pass.
        Assert.False(capture.Contains(junk));

        var good = Path.Combine(DataRoot, "good.bin");
        File.WriteAllText(good, CryptoUtil.EncryptData("{\"a\":1}"));
        Assert.Equal("{\"a\":1}", CryptoUtil.DecryptDataFromFile(good, "P->"));
        Assert.Null(CryptoUtil.DecryptDataFromFile("", "P->"));
        Assert.True(capture.Contains("P->filePath is empty"));
    }

    [Fact]
    public void SettingsComeFromEnvironmentThenUserFileThenContentAndAreNeverLogged()
    {
        using var capture = EngineLog.Capture();
        Assert.Equal(32, LayerCipherSettings.Key.Length);
        Assert.Equal(16, LayerCipherSettings.IV.Length);
        // Kept from before this test writes a file or sets a variable, so it can be recognised
        // when both of those sources are skipped at the end.
        var shipped = LayerCipherSettings.Key;

        File.WriteAllText(Path.Combine(DataRoot, LayerCipherSettings.FileName), "{\"key\":\"" + Key + "\",\"iv\":\"" + IV + "\"}");
        LayerCipherSettings.Reload();
        Assert.Equal(Key, LayerCipherSettings.Key);

        Environment.SetEnvironmentVariable(LayerCipherSettings.KeyVariable, "ZYXWVUTSRQPONMLKJIHGFEDCBA012345");
        Environment.SetEnvironmentVariable(LayerCipherSettings.IvVariable, "zyxwvutsrqponmlk");
        // The user file with the other key is still in place, so getting this pair shows that the
        // environment wins over the file.
        LayerCipherSettings.Reload();
        Assert.Equal("ZYXWVUTSRQPONMLKJIHGFEDCBA012345", LayerCipherSettings.Key);
        Assert.Equal("zyxwvutsrqponmlk", LayerCipherSettings.IV);

        // A pair of the wrong form is skipped, not used.
        Environment.SetEnvironmentVariable(LayerCipherSettings.IvVariable, "short");
        File.WriteAllText(Path.Combine(DataRoot, LayerCipherSettings.FileName), "{\"key\":\"tooshort\",\"iv\":\"" + IV + "\"}");
        LayerCipherSettings.Reload();
        // The environment still has a good 32-character key but a bad IV, and the file has a good
        // IV but an 8-character key. Falling through to the shipped key shows that a pair is
        // judged as a whole and never mixed from two sources.
        Assert.Equal(shipped, LayerCipherSettings.Key);

        // The capture was opened before the first read of the settings, so it covers each load
        // above, including those that skipped a bad pair.
        foreach (var secret in new[] { Key, IV, shipped, "ZYXWVUTSRQPONMLKJIHGFEDCBA012345" })
            Assert.False(capture.Contains(secret));
    }
}
