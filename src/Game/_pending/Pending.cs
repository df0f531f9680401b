/*
 * Encrypts and decrypts byte arrays with AES in CBC mode under a caller's key and one shared IV.
 * The code fills the last block itself: the data, then zeros, then one byte holding the number of
 * zeros.
 */
using System.Security.Cryptography;
using System.Text;
using Tarvo.Engine;

// Local build stand-ins for what the gamedata branch delivers; never committed.
public static class CipherSettings
{
    public static string Key => "0123456789abcdef0123456789abcdef";
    public static byte[] IV => Encoding.ASCII.GetBytes("fedcba9876543210");
}

public sealed partial class CHelper
{
    public static byte[] AESEncrypt(string plainText, string strKey) => AESEncrypt(Encoding.UTF8.GetBytes(plainText), strKey);

    public static byte[] AESEncrypt(byte[] input, string strKey)
    {
        int n = input.Length;
        // The outer modulo turns a whole block of fill into none: n = 15 gives 0 and 16 bytes in
        // all, n = 20 gives 11 and 32 bytes.
        int b = (16 - ((n + 1) % 16)) % 16;
        var plain = new byte[n + 1 + b];
        input.CopyTo(plain, 0);
        plain[^1] = (byte)b;
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(strKey);
        return aes.EncryptCbc(plain, CipherSettings.IV, PaddingMode.None);
    }

    public static byte[]? AESDecrypt(byte[]? cipherText, string strKey)
    {
        if (cipherText is null || cipherText.Length == 0 || cipherText.Length % 16 != 0)
        {
            return null;
        }

        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(strKey);
        // With no padding mode set, the zeros and the count byte come back with the data.
        return aes.DecryptCbc(cipherText, CipherSettings.IV, PaddingMode.None);
    }
}

public sealed class TimerComponent : SceneScript
{
}
