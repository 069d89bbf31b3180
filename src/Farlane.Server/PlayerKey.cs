using System.Security.Cryptography;

namespace Farlane.Server;

/// <summary>
/// A player's public key (ECDSA P-256, as SubjectPublicKeyInfo). The key is the player: its fingerprint is the
/// id the boards show and link to. A submission is signed over the replay file's bytes, then, when a display
/// name comes with it, a newline and the name's UTF-8 bytes, so neither can be changed on the way.
/// </summary>
public sealed class PlayerKey
{
    private readonly byte[] _spki;

    private PlayerKey(byte[] spki, string id)
    {
        _spki = spki;
        Id = id;
    }

    /// <summary>The key's fingerprint: the first 16 bytes of its SHA-256, in hex.</summary>
    public string Id { get; }

    /// <summary>The key as sent, base64.</summary>
    public string Text => Convert.ToBase64String(_spki);

    /// <summary>Reads a base64 SubjectPublicKeyInfo; null with the reason when it is no P-256 public key.</summary>
    public static PlayerKey? Parse(string? base64, out string? error)
    {
        error = "the public key is not an ECDSA P-256 public key (base64 SubjectPublicKeyInfo)";
        if (string.IsNullOrEmpty(base64) || base64.Length > 512)
        {
            return null;
        }

        byte[] spki;
        try
        {
            spki = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return null;
        }

        try
        {
            using var ecdsa = ECDsa.Create();
            ecdsa.ImportSubjectPublicKeyInfo(spki, out int read);
            ECParameters p = ecdsa.ExportParameters(false);
            if (read != spki.Length || p.Curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            {
                return null;
            }
        }
        catch (CryptographicException)
        {
            return null;
        }

        error = null;
        return new PlayerKey(spki, Convert.ToHexStringLower(SHA256.HashData(spki).AsSpan(0, 16)));
    }

    /// <summary>What a submission's signature covers (the game's own rule).</summary>
    public static byte[] SignedBytes(byte[] replay, string? name) => Headless.Online.BoardClient.SignedBytes(replay, name);

    /// <summary>Whether <paramref name="signature"/> (IEEE P1363, 64 bytes) is this key's over <paramref name="data"/>.</summary>
    public bool Verifies(byte[] data, byte[] signature)
    {
        using var ecdsa = ECDsa.Create();
        ecdsa.ImportSubjectPublicKeyInfo(_spki, out _);
        return ecdsa.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }
}
