using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using ZelkEngine;
using ZelkUtils.Data.IO;

namespace ZelkUtils.Tests.Data;

/// <summary>DES-CBC, key = IV, PKCS #7, Base64, written out here once more so the tests do not check the code with itself.</summary>
public static class TestCipher
{
    public static string Encrypt(string plain, string key = Fixture.TestKey)
    {
        using var des = DES.Create();
        des.Key = Encoding.ASCII.GetBytes(key);
        return Convert.ToBase64String(des.EncryptCbc(new UTF8Encoding(false).GetBytes(plain), des.Key, PaddingMode.PKCS7));
    }

    public static string Decrypt(string stored, string key = Fixture.TestKey)
    {
        using var des = DES.Create();
        des.Key = Encoding.ASCII.GetBytes(key);
        return new UTF8Encoding(false).GetString(des.DecryptCbc(Convert.FromBase64String(stored), des.Key, PaddingMode.PKCS7));
    }

    /// <summary>The stored text of each kind of damaged copy.</summary>
    public static string Damaged(string kind) => kind switch
    {
        "empty" => "",
        "garbage" => "this is not what we wrote!",
        "random bytes" => Convert.ToBase64String([0x13, 0x37, 0xC0, 0xFF, 0xEE, 0x00, 0x42, 0x99, 0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x08]),
        "wrong key" => Encrypt("{\"A\":\"1\"}", "OtherKey"),
        "not an object" => Encrypt("[\"1\", \"2\"]"),
        "truncated" => Encrypt("{\"A\":\"1\", \"B\":\"2\"}")[..12],
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    public static string FileCopyPath(string name) => AndroidSaveFileIO.PathOf(name);

    public static void WriteFileCopy(string name, string stored) => File.WriteAllText(FileCopyPath(name), stored);

    public static void WriteStoreCopy(string name, string stored)
    {
        KeyValueStore.SetString(name, stored);
        KeyValueStore.Save();
    }

    /// <summary>The plain text of the file copy, without the write time every written copy begins with.</summary>
    public static string ReadFileCopy(string name) => WithoutWriteTime(Decrypt(File.ReadAllText(FileCopyPath(name))));

    /// <summary>The store's copy as a new process would read it: from the store's file, without its write time.</summary>
    public static string ReadStoreCopy(string name)
    {
        KeyValueStore.Reset();
        return WithoutWriteTime(Decrypt(KeyValueStore.GetString(name)));
    }

    /// <summary>When a written copy's text says it was written, in milliseconds since 1970.</summary>
    public static long WriteTime(string plain) =>
        long.Parse(Regex.Match(plain, "^\\{\"_writtenAt\":\"(\\d+)\"").Groups[1].Value, CultureInfo.InvariantCulture);

    /// <summary>The contents of a written copy: its text with the leading write time taken out (a copy without one is an error).</summary>
    public static string WithoutWriteTime(string plain)
    {
        var m = Regex.Match(plain, "^\\{\"_writtenAt\":\"\\d+\"(, )?");
        if (!m.Success) throw new InvalidDataException("The copy does not begin with its write time: " + plain);
        return "{" + plain[m.Length..];
    }
}
