using System.Security.Cryptography;

namespace Farlane.Server.Tests;

/// <summary>A player as the game makes one: an ECDSA P-256 key pair; the public key is its id.</summary>
internal sealed class TestPlayer : IDisposable
{
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public string PublicKey => Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());

    public string Id => PlayerKey.Parse(PublicKey, out _)!.Id;

    public byte[] Sign(byte[] data) => _key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    /// <summary>The request body: this player's key, and the signature of <paramref name="signer"/> (this player unless given).</summary>
    public SubmissionRequest Submission(byte[] replay, string? name, TestPlayer? signer = null) => new()
    {
        Replay = Convert.ToBase64String(replay),
        Key = PublicKey,
        Signature = Convert.ToBase64String((signer ?? this).Sign(PlayerKey.SignedBytes(replay, name))),
        Name = name,
    };

    public void Dispose() => _key.Dispose();
}
