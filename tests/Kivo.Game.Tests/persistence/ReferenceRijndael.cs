/*
 * The constructor expands the key into one round key per round plus one, and EncryptBlock applies
 * them to a state of four rows and nb columns, using ShiftRows, MixColumns and AddRoundKey.
 * EncryptCbcPkcs7 pads the text and calls EncryptBlock once per block, feeding each result into
 * the next. Mul is the field product behind the S-box, the key schedule and MixColumns. Nothing in
 * an instance changes after construction, so calls do not affect each other.
 */
namespace Kivo.Game.Tests.persistence;

/// <summary>
/// A plain, slow Rijndael written from the cipher's definition (S-box computed from the field
/// inverse and affine map, not a table), for any block of 128/192/256 bits. Used only to check
/// the library cipher independently. Encryption only, with CBC and PKCS#7 on top.
/// </summary>
internal sealed class ReferenceRijndael
{
    private static readonly byte[] Sbox = BuildSbox();
    /// <summary>
    /// Columns in the state, which is the block length in 32-bit words: 4, 6 or 8.
    /// </summary>
    private readonly int nb;
    private readonly int rounds;
    private readonly byte[][] w; // expanded key words, 4 bytes each

    public ReferenceRijndael(byte[] key, int blockBits)
    {
        nb = blockBits / 32;
        var nk = key.Length / 4;
        // The longer of key and block sets the rounds: a 256-bit key with a 256-bit block gives 8
        // + 6 = 14 rounds and 8 * 15 = 120 words.
        rounds = Math.Max(nb, nk) + 6;
        var total = nb * (rounds + 1);
        w = new byte[total][];
        for (var i = 0; i < nk; i++) w[i] = key[(4 * i)..(4 * i + 4)];
        byte rcon = 1;
        for (var i = nk; i < total; i++)
        {
            var t = (byte[])w[i - 1].Clone();
            if (i % nk == 0)
            {
                // At each multiple of nk the word is rotated by one byte and substituted before
                // the round constant goes in.
                t = [Sbox[t[1]], Sbox[t[2]], Sbox[t[3]], Sbox[t[0]]];
                t[0] ^= rcon;
                rcon = Mul(rcon, 2);
            }
            else if (nk > 6 && i % nk == 4)
            {
                // Keys longer than 192 bits get an extra substitution, without rotation, halfway
                // through each group: words 12, 20, 28 and so on when nk is 8.
                t = [Sbox[t[0]], Sbox[t[1]], Sbox[t[2]], Sbox[t[3]]];
            }
            w[i] = new byte[4];
            for (var j = 0; j < 4; j++) w[i][j] = (byte)(w[i - nk][j] ^ t[j]);
        }
    }

    public byte[] EncryptBlock(byte[] input)
    {
        var s = new byte[4, nb];
        for (var c = 0; c < nb; c++)
            for (var r = 0; r < 4; r++) s[r, c] = input[4 * c + r];
        AddRoundKey(s, 0);
        for (var round = 1; round <= rounds; round++)
        {
            for (var r = 0; r < 4; r++)
                for (var c = 0; c < nb; c++) s[r, c] = Sbox[s[r, c]];
            ShiftRows(s);
            // The last round leaves MixColumns out, as the cipher requires.
            if (round != rounds) MixColumns(s);
            AddRoundKey(s, round);
        }
        var output = new byte[4 * nb];
        for (var c = 0; c < nb; c++)
            for (var r = 0; r < 4; r++) output[4 * c + r] = s[r, c];
        return output;
    }

    public byte[] EncryptCbcPkcs7(byte[] iv, byte[] plain)
    {
        var size = 4 * nb;
        // The padding runs from 1 to size, so a 32-byte text with 32-byte blocks gains a whole
        // block of 32s, and an empty text still gives one block.
        var pad = size - plain.Length % size;
        var padded = plain.Concat(Enumerable.Repeat((byte)pad, pad)).ToArray();
        var previous = iv;
        var output = new List<byte>();
        for (var at = 0; at < padded.Length; at += size)
        {
            var block = new byte[size];
            for (var i = 0; i < size; i++) block[i] = (byte)(padded[at + i] ^ previous[i]);
            previous = EncryptBlock(block);
            output.AddRange(previous);
        }
        return output.ToArray();
    }

    private void AddRoundKey(byte[,] s, int round)
    {
        for (var c = 0; c < nb; c++)
            for (var r = 0; r < 4; r++) s[r, c] ^= w[round * nb + c][r];
    }

    private void ShiftRows(byte[,] s)
    {
        // Row offsets depend on the block length: 1,2,3 up to 192 bits, 1,3,4 for 256 bits.
        int[] offsets = nb == 8 ? [0, 1, 3, 4] : [0, 1, 2, 3];
        for (var r = 1; r < 4; r++)
        {
            // The shifted row is collected apart, because writing in place would overwrite bytes
            // still to be read.
            var row = new byte[nb];
            for (var c = 0; c < nb; c++) row[c] = s[r, (c + offsets[r]) % nb];
            for (var c = 0; c < nb; c++) s[r, c] = row[c];
        }
    }

    private void MixColumns(byte[,] s)
    {
        for (var c = 0; c < nb; c++)
        {
            var a0 = s[0, c];
            var a1 = s[1, c];
            var a2 = s[2, c];
            var a3 = s[3, c];
            s[0, c] = (byte)(Mul(a0, 2) ^ Mul(a1, 3) ^ a2 ^ a3);
            s[1, c] = (byte)(a0 ^ Mul(a1, 2) ^ Mul(a2, 3) ^ a3);
            s[2, c] = (byte)(a0 ^ a1 ^ Mul(a2, 2) ^ Mul(a3, 3));
            s[3, c] = (byte)(Mul(a0, 3) ^ a1 ^ a2 ^ Mul(a3, 2));
        }
    }

    /// <summary>
    /// Shift-and-add product in GF(2^8). Reducing x by 0x11B whenever bit 8 appears keeps it a
    /// byte: Mul(0x80, 2) shifts to 0x100 and gives 0x1B.
    /// </summary>
    private static byte Mul(byte a, byte b)
    {
        var result = 0;
        int x = a;
        for (var i = 0; i < 8; i++)
        {
            if ((b & (1 << i)) != 0) result ^= x;
            x <<= 1;
            if ((x & 0x100) != 0) x ^= 0x11B;
        }
        return (byte)result;
    }

    private static byte[] BuildSbox()
    {
        var box = new byte[256];
        for (var v = 0; v < 256; v++)
        {
            // Multiplicative inverse as v^254 (0 maps to 0).
            byte inv = 1;
            for (var i = 0; i < 254; i++) inv = Mul(inv, (byte)v);
            if (v == 0) inv = 0;
            int b = inv;
            // For v = 1 the inverse is 1, the rotations combine to 0x1F, and the entry is 0x1F ^
            // 0x63 = 0x7C.
            var y = b ^ Rotl(b, 1) ^ Rotl(b, 2) ^ Rotl(b, 3) ^ Rotl(b, 4) ^ 0x63;
            box[v] = (byte)y;
        }
        return box;
    }

    /// <summary>
    /// Expects b in 0 to 255; the mask drops the bits shifted past the byte, so Rotl(0x81, 1) is
    /// 0x03.
    /// </summary>
    private static int Rotl(int b, int n) => ((b << n) | (b >> (8 - n))) & 0xFF;
}
