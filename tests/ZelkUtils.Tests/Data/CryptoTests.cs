/*
 * Checks that Crypto writes plain DES-CBC with the key as the IV, in Base64, so that other
 * decoders can read the saves. Its output is compared with TestCipher, and a whole save file is
 * decrypted by the openssl command. OpenSslFactAttribute skips that last test when
 * OpenSsl.IsInstalled finds no working command. The fixture is created for each test and disposed
 * after it.
 */
using System.Diagnostics;
using System.Text;
using ZelkEngine;
using ZelkUtils.Data;

namespace ZelkUtils.Tests.Data;

public sealed class CryptoTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The lengths probe the padding: 2 and 7 bytes fill up to one block of 8, while exactly 8
    /// bytes get a whole extra block and become 16. The last case has multi-byte letters, so bytes
    /// and chars differ.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("1234567")]
    [InlineData("12345678")]
    [InlineData("{\"TEXT\":\"Învăț și mă joc: ăâîșț ĂÂÎȘȚ ş ţ\"}")]
    public void Encrypts_as_des_cbc_with_key_as_iv_and_decrypts_back(string plain)
    {
        var crypto = new Crypto();
        var stored = crypto.Encrypt(plain);

        Assert.Equal(TestCipher.Encrypt(plain), stored);
        Assert.Equal(8 * (Encoding.UTF8.GetByteCount(plain) / 8 + 1), Convert.FromBase64String(stored).Length);
        Assert.Equal(plain, crypto.Decrypt(stored));
    }

    [Fact]
    public void Empty_text_is_refused_both_ways()
    {
        // Empty text raises the same exception type as null would suggest. Only the start of the
        // message is compared, because .NET appends the parameter name to it.
        var crypto = new Crypto();
        Assert.StartsWith("The string which needs to be encrypted can not be null.", Assert.Throws<ArgumentNullException>(() => crypto.Encrypt("")).Message);
        Assert.StartsWith("The string which needs to be decrypted can not be null.", Assert.Throws<ArgumentNullException>(() => crypto.Decrypt("")).Message);
    }

    /// <summary>
    /// Five and nine characters miss the length; "cheiă123" has eight characters, but ă is not
    /// ASCII.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("ninechars")]
    [InlineData("cheiă123")]
    public void Keys_other_than_eight_ascii_characters_are_refused(string key) =>
        Assert.Throws<ArgumentException>(() => Crypto.SetKey(key));

    [Fact]
    public void A_leading_byte_order_mark_is_skipped()
    {
        using var des = System.Security.Cryptography.DES.Create();
        des.Key = Encoding.ASCII.GetBytes(Fixture.TestKey);
        // The three bytes are the UTF-8 byte order mark. The text is encrypted here by hand, with
        // the key as IV, so that the mark is certain to be inside the cipher text.
        var withBom = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("{}")).ToArray();
        var stored = Convert.ToBase64String(des.EncryptCbc(withBom, des.Key, System.Security.Cryptography.PaddingMode.PKCS7));
        Assert.Equal("{}", new Crypto().Decrypt(stored));
    }

    [OpenSslFact]
    public void The_openssl_command_reads_our_file_back_to_the_exact_json_text()
    {
        _f.Start();
        var file = new SaveFile("f", "settings", true, false, null, false);
        file["BACKGROUND_VOLUME"] = 0.126f;
        file["TEXT"] = "Învăț și mă joc";
        file["VERSION"] = 11;
        file.Flush();

        var decoded = OpenSsl.DecryptDes(ZelkUtils.Data.IO.AndroidSaveFileIO.PathOf("settings"), Fixture.TestKey);

        // The decoded text goes through WithoutWriteTime first, as it isn't compared raw with the
        // contents in memory.
        Assert.Equal(file.CurSaveFile!.ToString(), TestCipher.WithoutWriteTime(decoded));
    }
}

/// <summary>A test that needs the openssl command; skipped only on machines without it.</summary>
public sealed class OpenSslFactAttribute : FactAttribute
{
    public OpenSslFactAttribute()
    {
        if (!OpenSsl.IsInstalled.Value) Skip = "openssl is not installed: the independent DES and Base64 decoder cannot run";
    }
}

/// <summary>The operating system's openssl command as an independent DES and Base64 decoder.</summary>
internal static class OpenSsl
{
    /// <summary>
    /// Lazy runs the command once and keeps the result for later tests. Win32Exception is what
    /// Process.Start throws when the executable can't be started; a non-zero exit code also counts
    /// as not installed.
    /// </summary>
    public static readonly Lazy<bool> IsInstalled = new(() =>
    {
        try
        {
            return Run(["version"], out _) == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    public static string DecryptDes(string path, string key)
    {
        // openssl takes -K and -iv as hex digits, so the eight key characters become sixteen, used
        // for both.
        var hex = Convert.ToHexString(Encoding.ASCII.GetBytes(key));
        // With -A the Base64 is read as one single line, which is how the save files hold it.
        string[] args = ["enc", "-d", "-des-cbc", "-K", hex, "-iv", hex, "-base64", "-A", "-in", path];
        // OpenSSL 3 keeps DES in its legacy provider.
        if (Run(args, out var plain) == 0) return plain;
        // Naming a provider turns off the automatic loading of the default one, so both are
        // listed.
        if (Run([.. args, "-provider", "legacy", "-provider", "default"], out plain) == 0) return plain;
        throw new InvalidOperationException("openssl could not decrypt " + path);
    }

    private static int Run(string[] args, out string output)
    {
        var psi = new ProcessStartInfo("openssl") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, StandardOutputEncoding = new UTF8Encoding(false) };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Output is drained before WaitForExit, since a child blocked on a full pipe would not
        // exit.
        output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}
