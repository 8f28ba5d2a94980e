/*
 * Turns a secret text into a marked, authenticated string with AES-GCM and back again, holding no
 * key and no state between calls. TrySeal does the whole way out in one call. The way back takes
 * two: Unpack strips the marker and checks encoding and length without needing a key, then Open
 * decrypts the bytes it returned. Expected failures come back as false, a problem text or an
 * unreadable result, not as exceptions.
 */
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Platform.Diagnostics;

namespace Platform.Security;

/// <summary>
/// The protected form both keys use: a marker, then base64 of nonce (12 bytes), tag (16 bytes) and cipher
/// text, with the marker bound in as associated data so a value cannot be passed off under the other key.
/// </summary>
internal static class AesGcmText
{
    public const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    /// <summary>
    /// Throws on invalid text instead of putting in replacement characters, so a lone surrogate is
    /// refused at sealing rather than coming back as a different secret.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool TrySeal(byte[] key, string marker, string plain, [NotNullWhen(true)] out string? protectedText)
    {
        protectedText = null;
        byte[] plainBytes;
        try
        {
            plainBytes = StrictUtf8.GetBytes(plain);
        }
        catch (EncoderFallbackException)
        {
            EngineLog.Error("Protecting a secret failed: it is not valid Unicode text.");
            return false;
        }

        // One buffer holds nonce, tag and cipher text in that order, and the spans below write
        // straight into it. A 4-character ASCII PIN gives 12 + 16 + 4 = 32 bytes, so 44 base64
        // characters after the marker.
        var packed = new byte[NonceSize + TagSize + plainBytes.Length];
        var nonce = packed.AsSpan(0, NonceSize);
        // GCM loses its protection if a nonce repeats under one key, so each call draws a new one.
        RandomNumberGenerator.Fill(nonce);
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Encrypt(nonce, plainBytes, packed.AsSpan(NonceSize + TagSize), packed.AsSpan(NonceSize, TagSize), Encoding.ASCII.GetBytes(marker));
        }
        catch (CryptographicException e)
        {
            EngineLog.Error($"Protecting a secret failed: {e.GetType().Name}");
            return false;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plainBytes);
        }

        protectedText = marker + Convert.ToBase64String(packed);
        return true;
    }

    /// <summary>The packed bytes of a value that starts with <paramref name="marker"/>, or why it cannot be one.</summary>
    public static byte[]? Unpack(string marker, string stored, out string? problem)
    {
        problem = null;
        byte[] packed;
        try
        {
            // Only the marker's length is used here; the caller must already have checked that the
            // value starts with it.
            packed = Convert.FromBase64String(stored[marker.Length..]);
        }
        catch (FormatException)
        {
            problem = "the protected text is not base64";
            return null;
        }

        // Exactly 28 bytes passes: that is a sealed empty text.
        if (packed.Length < NonceSize + TagSize)
        {
            problem = "the protected text is too short";
            return null;
        }

        return packed;
    }

    /// <summary>
    /// Needs packed bytes that passed Unpack, since fewer than 28 would make the array size below
    /// negative.
    /// </summary>
    public static SecretRead Open(byte[] key, string marker, byte[] packed)
    {
        var plainBytes = new byte[packed.Length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(packed.AsSpan(0, NonceSize), packed.AsSpan(NonceSize + TagSize), packed.AsSpan(NonceSize, TagSize), plainBytes, Encoding.ASCII.GetBytes(marker));
            return SecretRead.Decrypted(StrictUtf8.GetString(plainBytes));
        }
        catch (CryptographicException)
        {
            return SecretRead.Unreadable("it does not decrypt with this key (another key, or damaged text)");
        }
        catch (DecoderFallbackException)
        {
            return SecretRead.Unreadable("it decrypts to no text");
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plainBytes);
        }
    }
}
