using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Paddings;
using Org.BouncyCastle.Crypto.Parameters;

namespace Kivo;

/// <summary>
/// Pass-phrase text cipher of the save file: PBKDF2 (HMAC-SHA1, 1000 rounds) turns the pass
/// phrase and a fresh 32-byte salt into a 256-bit key; Rijndael with a 256-bit block (not AES,
/// whose block is 128 bits) encrypts in CBC with a fresh 32-byte IV and PKCS#7 padding. The text
/// form is Base64 of salt, IV and cipher text.
/// </summary>
public static class Security
{
    public const int Keysize = 256;
    public const int DerivationIterations = 1000;

    private const int KeyBytes = Keysize / 8;
    private const int HeaderBytes = 2 * KeyBytes;

    public static string Encrypt(string plainText, string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        ArgumentNullException.ThrowIfNull(passPhrase);
        var salt = Generate256BitsOfRandomEntropy();
        var iv = Generate256BitsOfRandomEntropy();
        var plain = Encoding.UTF8.GetBytes(plainText);
        var cipher = Run(forEncryption: true, DeriveKey(passPhrase, salt), iv, plain, 0, plain.Length);
        var all = new byte[HeaderBytes + cipher.Length];
        salt.CopyTo(all, 0);
        iv.CopyTo(all, KeyBytes);
        cipher.CopyTo(all, HeaderBytes);
        return Convert.ToBase64String(all);
    }

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">The data is too short, not whole blocks, or fails the padding check (wrong pass phrase or damage).</exception>
    public static string Decrypt(string cipherText, string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        ArgumentNullException.ThrowIfNull(passPhrase);
        var all = Convert.FromBase64String(cipherText);
        var body = all.Length - HeaderBytes;
        if (body <= 0 || body % KeyBytes != 0)
            throw new CryptographicException($"Cipher data of {all.Length} bytes is not a {HeaderBytes}-byte header and whole {KeyBytes}-byte blocks");
        var salt = all.AsSpan(0, KeyBytes).ToArray();
        var iv = all.AsSpan(KeyBytes, KeyBytes).ToArray();
        byte[] plain;
        try
        {
            plain = Run(forEncryption: false, DeriveKey(passPhrase, salt), iv, all, HeaderBytes, body);
        }
        catch (InvalidCipherTextException e)
        {
            throw new CryptographicException("The cipher text does not decrypt with this pass phrase (bad padding)", e);
        }
        // A wrong key that happens to pass the padding check yields bytes that are not UTF-8.
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(plain);
    }

    private static byte[] DeriveKey(string passPhrase, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passPhrase), salt, DerivationIterations, HashAlgorithmName.SHA1, KeyBytes);

    private static byte[] Run(bool forEncryption, byte[] key, byte[] iv, byte[] input, int offset, int length)
    {
        var cipher = new PaddedBufferedBlockCipher(new CbcBlockCipher(new RijndaelEngine(Keysize)), new Pkcs7Padding());
        cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(key), iv));
        var output = new byte[cipher.GetOutputSize(length)];
        var n = cipher.ProcessBytes(input, offset, length, output, 0);
        n += cipher.DoFinal(output, n);
        return n == output.Length ? output : output.AsSpan(0, n).ToArray();
    }

    private static byte[] Generate256BitsOfRandomEntropy() => RandomNumberGenerator.GetBytes(KeyBytes);
}
