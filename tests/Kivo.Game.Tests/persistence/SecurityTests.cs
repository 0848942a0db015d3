/*
 * Checks Security against ReferenceRijndael, a separate implementation, in both directions:
 * Encrypt must produce the same bytes, and Decrypt must open what the reference made. Together the
 * tests pin the file layout: Base64 over 32 bytes of salt, 32 bytes of IV and a body in 32-byte
 * blocks. The key comes from PBKDF2 with SHA-1 and 1000 rounds. Changing any of these would make
 * existing saves unreadable, and these tests would fail.
 */
using System.Security.Cryptography;
using System.Text;

namespace Kivo.Game.Tests.persistence;

public sealed class SecurityTests
{
    private const string Phrase = "Qorv5860";

    private static byte[] Hex(string hex) => Convert.FromHexString(hex);

    [Fact]
    public void TheReferenceCipherReproducesThePublishedAes256Vector()
    {
        // Sanity of the independent implementation: the 128-bit-block case is AES, whose
        // AES-256 example vector is public.
        var reference = new ReferenceRijndael(Hex("000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f"), 128);
        Assert.Equal(Hex("8ea2b7ca516745bfeafc49904b496089"), reference.EncryptBlock(Hex("00112233445566778899aabbccddeeff")));
    }

    /// <summary>
    /// The texts cover an empty body, a short one, one longer than a block, one of exactly 32
    /// bytes, which gains a whole block of padding, and characters that take several bytes in
    /// UTF-8.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"nCoins\":524,\"level\":3,\"playCount\":7,\"keyCount\":1,\"firstTime\":\"12/23/2026 4:33:35 AM\"}")]
    [InlineData("exactly thirty-two bytes of text")]
    [InlineData("Zoë 😀 — unicode text")]
    public void OurFilesMatchAnIndependentRijndael256InCbcWithPkcs7(string text)
    {
        var file = Convert.FromBase64String(Security.Encrypt(text, Phrase));
        // Salt and IV differ on each call, so they are taken from the file itself to repeat the
        // same encryption.
        var salt = file[..32];
        var iv = file[32..64];
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Phrase), salt, 1000, HashAlgorithmName.SHA1, 32);

        var expected = new ReferenceRijndael(key, 256).EncryptCbcPkcs7(iv, Encoding.UTF8.GetBytes(text));

        Assert.Equal(expected, file[64..]);
    }

    [Fact]
    public void AFileMadeByTheIndependentCipherOpens()
    {
        // Salt runs from 1 to 32 and IV from 100 to 131. Since they differ, reading them in the
        // wrong order would give the wrong key and fail.
        var salt = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
        var iv = Enumerable.Range(100, 32).Select(i => (byte)i).ToArray();
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Phrase), salt, 1000, HashAlgorithmName.SHA1, 32);
        var body = new ReferenceRijndael(key, 256).EncryptCbcPkcs7(iv, Encoding.UTF8.GetBytes("{\"nCoins\":9}"));

        Assert.Equal("{\"nCoins\":9}", Security.Decrypt(Convert.ToBase64String([.. salt, .. iv, .. body]), Phrase));
    }

    [Fact]
    public void TheCipherIsNotAesWithItsSmallerBlock()
    {
        // 33 bytes pad to two 32-byte blocks; AES would give three 16-byte blocks.
        var text = new string('a', 33);
        var file = Convert.FromBase64String(Security.Encrypt(text, Phrase));
        Assert.Equal(64 + 64, file.Length);

        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Phrase), file[..32], 1000, HashAlgorithmName.SHA1, 32);
        using var aes = Aes.Create();
        aes.Key = key;
        // AES takes a 16-byte IV, so it gets the first half of the file's. Key and text are the
        // same, which leaves the cipher's block size as the difference.
        var aesCipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(text), file[32..48], PaddingMode.PKCS7);
        Assert.NotEqual(aesCipher.AsSpan(0, 16).ToArray(), file[64..80]);
    }

    [Fact]
    public void EncryptingTwiceGivesDifferentFilesThatBothOpen()
    {
        var a = Security.Encrypt("same", Phrase);
        var b = Security.Encrypt("same", Phrase);
        Assert.NotEqual(a, b);
        Assert.Equal("same", Security.Decrypt(a, Phrase));
        Assert.Equal("same", Security.Decrypt(b, Phrase));
        // The Base64 text must stay on one line, without the line breaks some encoders insert.
        Assert.DoesNotContain('\n', a);
    }

    /// <summary>
    /// 32 bytes of salt, 32 of IV and one block, in which the 2 bytes of text are padded with 30
    /// more, make 96.
    /// </summary>
    [Fact]
    public void AnEmptyObjectStillHasTheHeaderAndOneBlock() =>
        Assert.Equal(96, Convert.FromBase64String(Security.Encrypt("{}", Phrase)).Length);

    /// <summary>
    /// The rows are text that is not Base64, a header with no body, a body of 16 bytes, which is
    /// half a block, and a full file with one byte changed.
    /// </summary>
    public static TheoryData<string, Type> BadInputs()
    {
        var good = Security.Encrypt("{\"level\":2}", Phrase);
        var bytes = Convert.FromBase64String(good);
        var flipped = (byte[])bytes.Clone();
        // A changed byte in the last cipher block garbles that whole block when decrypted,
        // including the padding at its end.
        flipped[^1] ^= 0x5A;
        return new()
        {
            { "not base64 at all!", typeof(FormatException) },
            { Convert.ToBase64String(bytes[..64]), typeof(CryptographicException) },
            { Convert.ToBase64String(bytes[..80]), typeof(CryptographicException) },
            { Convert.ToBase64String(flipped), typeof(CryptographicException) },
        };
    }

    /// <summary>
    /// IsAssignableFrom also accepts exceptions derived from the expected type.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadInputs))]
    public void DamagedTextRaisesAClearError(string text, Type expected) =>
        Assert.IsAssignableFrom(expected, Record.Exception(() => Security.Decrypt(text, Phrase)));

    [Fact]
    public void AWrongPassPhraseDoesNotGiveThePlainText()
    {
        var file = Security.Encrypt("{\"nCoins\":5,\"level\":1}", Phrase);
        // Almost always a padding error; if the padding happens to pass, the text is garbage.
        var e = Record.Exception(() => Assert.NotEqual("{\"nCoins\":5,\"level\":1}", Security.Decrypt(file, "Qorv5861")));
        // Null means that Decrypt returned some other text. Had it returned the plain text, the
        // inner assertion would have thrown an xUnit exception, which is not among the types
        // accepted here.
        Assert.True(e is null or CryptographicException or DecoderFallbackException, e?.ToString());
    }
}
