/*
 * Checks Blowfish against known vectors in both directions, as bytes and as a 64-bit word, and
 * then the Cipher wrapper that runs it over longer data block by block. The wrapper reports
 * refused input as a null result, so callers must check for null.
 */
namespace Engine.Tests.Formats;

public class CipherTests
{
    [Theory]
    [InlineData("0000000000000000", "0000000000000000", "4ef997456198dd78")]
    [InlineData("ffffffffffffffff", "ffffffffffffffff", "51866fd5b85ecb8a")]
    [InlineData("3000000000000000", "1000000000000001", "7d856f9a613063f2")]
    public void BlowfishMatchesTheReferenceVectorsBothWays(string key, string plain, string cipher)
    {
        var bf = Blowfish.Create(Convert.FromHexString(key))!;
        Assert.Equal(cipher, Convert.ToHexString(bf.Encrypt(Convert.FromHexString(plain))!).ToLowerInvariant());
        Assert.Equal(plain, Convert.ToHexString(bf.Decrypt(Convert.FromHexString(cipher))!).ToLowerInvariant());

        // The 64-bit form reads the block big-endian.
        ulong word = Convert.ToUInt64(plain, 16);
        Assert.Equal(Convert.ToUInt64(cipher, 16), bf.EncryptBlock(word));
    }

    [Fact]
    public void EcbWorksBlockByBlockWithoutPadding()
    {
        byte[] key = Convert.FromHexString("3000000000000000");
        byte[] twoBlocks = Convert.FromHexString("1000000000000001" + "1000000000000001");
        // Equal blocks encrypt to equal blocks because none depends on the one before, and 16
        // bytes in give 16 out because no padding block is added.
        var enc = Cipher.BlowfishEncrypt(key, twoBlocks)!;
        Assert.Equal(16, enc.Length);
        Assert.Equal("7d856f9a613063f2" + "7d856f9a613063f2", Convert.ToHexString(enc).ToLowerInvariant());
        Assert.Equal(twoBlocks, Cipher.BlowfishDecrypt(key, enc));
    }

    [Theory]
    [InlineData(7, 8)]
    [InlineData(9, 8)]
    [InlineData(8, 7)]
    [InlineData(8, 0)]
    public void BadKeysAndPartialBlocksAreRefusedWithoutThrowing(int keyLength, int dataLength)
    {
        using var e = new TestEngine();
        var result = Cipher.BlowfishEncrypt(new byte[keyLength], new byte[dataLength]);
        // Empty data is zero whole blocks, so with a good key it gives an empty array; null is
        // kept for a 7 or 9 byte key or a partial block.
        if (dataLength == 0 && keyLength == 8) Assert.Empty(result!);
        else Assert.Null(result);
    }
}
