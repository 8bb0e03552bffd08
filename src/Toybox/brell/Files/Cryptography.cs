using System.Security.Cryptography;
using System.Text;

namespace Brell;

/// <summary>
/// The cipher of encrypted data files: AES-256-CBC under a PBKDF2-HMAC-SHA1 key (1000 iterations)
/// with the IV of the Device settings. Plain bytes are padded with zero bytes up to a whole block
/// (none when already whole); decryption strips trailing U+0000 from the text instead of removing
/// padding. Calls are serialised, so they may come from any thread.
/// </summary>
public static class Cryptography
{
    public const int Iterations = 1000;
    public const int KeyBytes = 32;
    private const int Block = 16;

    private static readonly object gate = new();
    private static string? cachedPassword, cachedSalt;
    private static byte[]? cachedKey;

    /// <summary>The Base64 text of the ciphertext of <paramref name="input"/> under the Device keys.</summary>
    public static string Encrypt(string input) => Encrypt(input, Device.instance);

    /// <summary>The plain text of a Base64 ciphertext under the Device keys. Throws
    /// <see cref="FormatException"/> for bad Base64 and <see cref="CryptographicException"/> for a
    /// ciphertext that is not a whole number of blocks.</summary>
    public static string Decrypt(string encryptedText) => Decrypt(encryptedText, Device.instance);

    internal static string Encrypt(string input, Device device)
    {
        byte[] plain = Encoding.UTF8.GetBytes(input);
        int padded = (plain.Length + Block - 1) / Block * Block;
        if (padded != plain.Length) System.Array.Resize(ref plain, padded);
        lock (gate)
        {
            using var aes = CreateAes(device);
            byte[] cipher = aes.EncryptCbc(plain, IV(device), PaddingMode.None);
            return Convert.ToBase64String(cipher);
        }
    }

    internal static string Decrypt(string encryptedText, Device device)
    {
        byte[] cipher = Convert.FromBase64String(encryptedText);
        if (cipher.Length % Block != 0)
            throw new CryptographicException($"ciphertext of {cipher.Length} bytes is not a whole number of {Block}-byte blocks");
        byte[] plain;
        lock (gate)
        {
            using var aes = CreateAes(device);
            plain = aes.DecryptCbc(cipher, IV(device), PaddingMode.None);
        }
        return Encoding.UTF8.GetString(plain).TrimEnd('\0');
    }

    /// <summary>
    /// Loads the system's cipher library and runs each primitive once on throwaway keys, so the first
    /// data file of a run does not wait for that (tens of milliseconds). Safe on any thread.
    /// </summary>
    public static void Prepare()
    {
        try
        {
            _ = Rfc2898DeriveBytes.Pbkdf2("-"u8, "salt-for-nothing"u8, 1, HashAlgorithmName.SHA1, KeyBytes);
            using var aes = Aes.Create();
            aes.Key = new byte[KeyBytes];
            _ = aes.DecryptCbc(aes.EncryptCbc(new byte[Block], new byte[Block], PaddingMode.None), new byte[Block], PaddingMode.None);
        }
        catch (CryptographicException) { } // the real use reports it
    }

    private static Aes CreateAes(Device device)
    {
        var aes = Aes.Create();
        aes.Key = Key(device);
        return aes;
    }

    private static byte[] IV(Device device) => Encoding.ASCII.GetBytes(device.viKey);

    private static byte[] Key(Device device)
    {
        if (cachedKey != null && cachedPassword == device.passwordHash && cachedSalt == device.saltKey) return cachedKey;
        cachedKey = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(device.passwordHash), Encoding.ASCII.GetBytes(device.saltKey),
                                              Iterations, HashAlgorithmName.SHA1, KeyBytes);
        cachedPassword = device.passwordHash;
        cachedSalt = device.saltKey;
        return cachedKey;
    }
}
