namespace Trivo.Game.Profile;

using System.Security.Cryptography;

public sealed partial class PlayerProfile
{
    /// <summary>
    /// Set by every save (with an upload or without: coins spent on a continue count as much as a won
    /// level), cleared once the server confirms a copy with nothing saved since: this device holds
    /// changes the server's copy numbered <see cref="SyncVersion"/> lacks. Stored, so a run that ends
    /// before the answer still knows it at the next start.
    /// </summary>
    public bool ChangedSinceSync { get; set; }

    /// <summary>Counts the saves that marked <see cref="ChangedSinceSync"/> in this run, so an answer can tell whether it covers them all.</summary>
    public long ChangeCount { get; private set; }

    private bool _savingSyncState;

    /// <summary>Writes the file for the sync's own bookkeeping (a new version, a copy taken), which is no change of the player's.</summary>
    public void SaveSyncState()
    {
        _savingSyncState = true;
        try
        {
            Save(false);
        }
        finally
        {
            _savingSyncState = false;
        }
    }

    private void MarkChanged()
    {
        if (_savingSyncState) return;
        ChangedSinceSync = true;
        ChangeCount++;
    }

    /// <summary>SHA-256 of the upload sent and not yet answered; null when none is outstanding.</summary>
    public byte[]? PendingUploadHash { get; set; }

    /// <summary>
    /// Orders two profiles by how far the player got: level, then stars, then coins. Positive when
    /// <paramref name="a"/> is further.
    /// </summary>
    public static int CompareProgress(GameData.PlayerProfile a, GameData.PlayerProfile b)
    {
        int c = a.CurrentLevel.CompareTo(b.CurrentLevel);
        if (c == 0) c = a.Stars.CompareTo(b.Stars);
        if (c == 0) c = a.Coins.CompareTo(b.Coins);
        return c;
    }

    public static byte[] UploadHash(ReadOnlySpan<byte> upload) => SHA256.HashData(upload);

    private void LoadSyncMarks(GameData.PlayerProfile p, bool loadFile)
    {
        // A copy from the server carries the marks of whichever device uploaded it; they say nothing here.
        ChangedSinceSync = loadFile && p.ChangedSinceSync;
        PendingUploadHash = loadFile && p.PendingUploadHashLength == 32 ? p.GetPendingUploadHashArray() : null;
    }
}
