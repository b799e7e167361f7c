using System.Security.Cryptography;
using System.Text;

namespace Tiltstrike.Game.Leaderboard;

/// <summary>
/// A player's public board name: display name, "=", and 64 lowercase hex digits derived from the password.
/// The board is public, so a plain hash would give common passwords away to anyone who reads it; the digits
/// come from PBKDF2-HMAC-SHA256 instead, salted with the display name and this game's own context, so the same
/// name and password give the same entry on every machine.
/// </summary>
public static class EntryName
{
    /// <summary>Iterations of the derivation: the current advice for PBKDF2 with SHA-256 and passwords.</summary>
    public const int Iterations = 600_000;

    /// <summary>Bytes of the derived digest (64 hex digits).</summary>
    public const int DigestBytes = 32;

    // Part of the salt: keeps these digests apart from any other use of the same name and password.
    private const string Context = "Tiltstrike leaderboard entry name 1";

    public static string Build(string displayName, string password) =>
        displayName + LeaderboardNames.DigestSeparator + Digest(displayName, password);

    public static string Digest(string displayName, string password)
    {
        byte[] salt = Encoding.UTF8.GetBytes(Context + "\0" + displayName);
        byte[] key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, DigestBytes);
        return Convert.ToHexStringLower(key);
    }

    /// <summary>What is shown of an entry name: the part before its first "=".</summary>
    public static string DisplayName(string entryName)
    {
        int cut = entryName.IndexOf(LeaderboardNames.DigestSeparator, StringComparison.Ordinal);
        return cut < 0 ? entryName : entryName[..cut];
    }
}
