namespace ZelkUtils.Data.IO.Common;

/// <summary>The save files' cipher: plain text in, stored text out, and back.</summary>
public interface ICrypto
{
    string Encrypt(string originalString);

    string Decrypt(string encryptedString);
}
