/*
 * Pins the byte layout that CHelper.AESEncrypt gives a payload before encrypting it: the payload,
 * zeros up to the block's end, and a last byte that counts those zeros. AESDecrypt returns this
 * filler along with the payload, so the tests cut it off themselves.
 */
using System.Text;

namespace Tarvo.Game.Tests.Files;

public sealed class CipherTests : GameFixture
{
    private static string Key => SmallManager.sStrKey;

    /// <summary>
    /// The count byte is always present: 15 bytes and the count fill one block with no zeros, while
    /// 16 bytes need a second block of 15 zeros and the count 15.
    /// </summary>
    [Theory]
    [InlineData(0, 16, 15)]
    [InlineData(1, 16, 14)]
    [InlineData(15, 16, 0)]
    [InlineData(16, 32, 15)]
    [InlineData(17, 32, 14)]
    [InlineData(31, 32, 0)]
    [InlineData(32, 48, 15)]
    public void AESEncrypt_PayloadLength_FillsToWholeBlocksWithZerosAndCountByte(int n, int cipherLength, int filler)
    {
        var payload = new byte[n];
        for (int i = 0; i < n; i++)
        {
            payload[i] = (byte)('a' + (i % 26));
        }

        var cipher = CHelper.AESEncrypt(payload, Key);
        var plain = CHelper.AESDecrypt(cipher, Key);

        Assert.Equal(cipherLength, cipher.Length);
        Assert.NotNull(plain);
        Assert.Equal(cipherLength, plain.Length);
        Assert.Equal(payload, plain[..n]);
        Assert.All(plain[n..^1], b => Assert.Equal(0, b));
        Assert.Equal(filler, plain[^1]);
    }

    [Fact]
    public void AESEncrypt_EmptyObjectText_IsOneBlockOfTwoCharactersThirteenZerosAndThirteen()
    {
        var plain = CHelper.AESDecrypt(CHelper.AESEncrypt("{}", Key), Key);

        byte[] expected = [(byte)'{', (byte)'}', .. new byte[13], 13];
        Assert.Equal(expected, plain);
    }

    [Fact]
    public void AESEncrypt_SamePayload_IsDeterministicAndChainsBlocks()
    {
        // Two equal plain blocks must not give equal cipher blocks: CBC, not ECB.
        var payload = Encoding.UTF8.GetBytes(new string('x', 31));
        var a = CHelper.AESEncrypt(payload, Key);
        var b = CHelper.AESEncrypt(payload, Key);

        Assert.Equal(a, b);
        Assert.NotEqual(a[..16], a[16..32]);
        Assert.NotEqual(payload[..16], a[..16]);
    }

    /// <summary>
    /// Null, empty, and lengths next to a multiple of 16.
    /// </summary>
    public static TheoryData<byte[]?> Undecryptable => new()
    {
        (byte[]?)null,
        Array.Empty<byte>(),
        new byte[15],
        new byte[17],
        new byte[33],
    };

    [Theory]
    [MemberData(nameof(Undecryptable))]
    public void AESDecrypt_NoInputOrPartialBlock_YieldsNone(byte[]? cipher)
    {
        Assert.Null(CHelper.AESDecrypt(cipher, Key));
    }

    [Fact]
    public void AESDecrypt_WrongKey_YieldsBytesThatAreNotThePayload()
    {
        var cipher = CHelper.AESEncrypt("{\"Gold\":5}", Key);
        string otherKey = new('k', 32);

        var plain = CHelper.AESDecrypt(cipher, otherKey);

        // A wrong key is not reported: the result is as long as the cipher, not null, so a caller
        // has to check the content itself.
        Assert.NotNull(plain);
        Assert.Equal(cipher.Length, plain.Length);
        Assert.DoesNotContain("Gold", Encoding.UTF8.GetString(plain), StringComparison.Ordinal);
    }
}
