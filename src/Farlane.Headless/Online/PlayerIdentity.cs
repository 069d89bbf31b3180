using System.Security.Cryptography;
using Farlane.Engine;

namespace Farlane.Headless.Online;

/// <summary>
/// The player on the boards: an ECDSA P-256 key pair made at first need and kept in the save folder
/// (<see cref="FileName"/>, readable by its owner only on Unix). The public key is the player's id; the private
/// key signs each run sent, and never leaves the machine.
/// </summary>
public sealed class PlayerIdentity : IDisposable
{
    public const string FileName = "online-key.pem";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly ECDsa _key;

    private PlayerIdentity(ECDsa key) => _key = key;

    /// <summary>The public key as the server takes it: base64 SubjectPublicKeyInfo.</summary>
    public string PublicKey => Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo());

    /// <summary>
    /// The save folder's key pair, made and kept now if there is none. A key file that cannot be read as one is
    /// kept aside (never removed) and a new key made; <paramref name="warning"/> then says so.
    /// </summary>
    public static PlayerIdentity LoadOrCreate(string folder, out string? warning)
    {
        ArgumentNullException.ThrowIfNull(folder);
        warning = null;
        string path = Path.Combine(folder, FileName);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (SafeFile.Exists(path))
            {
                PlayerIdentity? kept = Read(path, out string? problem);
                if (kept != null)
                {
                    return kept;
                }

                string aside = SafeFile.KeepAside(path);
                warning = $"the key file '{path}' {problem}; it is kept as '{aside}' and a new key is made (runs sent with the old key stay on the boards under it)";
            }

            var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            if (Write(path, key.ExportPkcs8PrivateKeyPem()))
            {
                return new PlayerIdentity(key);
            }

            // Another game on the same folder made one at the same moment: that one is the player's.
            key.Dispose();
        }

        throw new IOException($"the key file '{path}' could not be made");
    }

    /// <summary>The signature (IEEE P1363) over <paramref name="data"/>.</summary>
    public byte[] Sign(byte[] data) => _key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    public void Dispose() => _key.Dispose();

    private static PlayerIdentity? Read(string path, out string? problem)
    {
        byte[]? bytes = SafeFile.Read(path, out problem, 64 * 1024);
        if (bytes == null)
        {
            problem = $"cannot be read ({problem})";
            return null;
        }

        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(System.Text.Encoding.ASCII.GetString(bytes));
            if (key.ExportParameters(false).Curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            {
                throw new CryptographicException("not a P-256 key");
            }
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            problem = $"holds no P-256 private key ({e.Message})";
            return null;
        }

        // A key file others may read (made by hand, or copied) is closed to them.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }

        return new PlayerIdentity(key);
    }

    /// <summary>A whole new file, created readable by its owner only, flushed, then moved into place unless a key got there first.</summary>
    private static bool Write(string path, string pem)
    {
        string tmp = path + SafeFile.TemporarySuffix;
        File.Delete(tmp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        using (var stream = new FileStream(tmp, options))
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(pem));
            stream.Flush(flushToDisk: true);
        }

        try
        {
            File.Move(tmp, path, overwrite: false);
            return true;
        }
        catch (IOException) when (SafeFile.Exists(path))
        {
            File.Delete(tmp);
            return false;
        }
    }
}
