namespace Farlane.Server;

/// <summary>
/// What the game posts to /api/runs, as JSON: the replay file (base64), the player's public key (base64
/// SubjectPublicKeyInfo, ECDSA P-256), the signature (base64, IEEE P1363) over the file and, when a name is
/// sent, a newline and the name; and the display name, which may be left out.
/// </summary>
public sealed class SubmissionRequest
{
    public string? Replay { get; set; }

    public string? Key { get; set; }

    public string? Signature { get; set; }

    public string? Name { get; set; }
}
