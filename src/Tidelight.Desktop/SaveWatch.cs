using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Text;

namespace Tidelight.Desktop;

/// <summary>
/// Keeps the player's data on disk while the game runs: a change of setting is saved half a second after the last
/// change, on a worker thread (so dragging a slider writes once, and the frame never waits for the disk); a save
/// that fails is told on screen with its reason; and the display going away saves before the process ends.
/// </summary>
internal sealed class SaveWatch
{
    private const float Settle = 0.5f;
    private const float NoticeSeconds = 10f;
    private readonly Preferences store;
    private readonly Notice notice;
    private long seenChanges;
    private int seenFailures;
    private float waiting = -1f;

    public SaveWatch(Preferences store, Notice notice)
    {
        this.store = store;
        this.notice = notice;
        seenChanges = store.ChangeCount;
        seenFailures = store.SaveFailures;
    }

    /// <summary>After each frame, with the frame's real time.</summary>
    public void Frame(float seconds)
    {
        long changes = store.ChangeCount;
        if (changes != seenChanges)
        {
            seenChanges = changes;
            waiting = Settle;
        }
        else if (waiting >= 0f)
        {
            waiting -= seconds;
            if (waiting < 0f) store.SaveInBackground();
        }

        int failures = store.SaveFailures;
        if (failures != seenFailures)
        {
            seenFailures = failures;
            notice.Show(Texts.Format("save.failed", store.LastSaveProblem ?? "?"), NoticeSeconds);
        }
    }

    /// <summary>Saves what is left; false when the file does not hold the player's latest values.</summary>
    public bool Finish()
    {
        bool saved = store.Save();
        if (!saved) Log.Error($"The last save failed ({store.LastSaveProblem}); the program ends with status {ExitStatus}");
        return saved;
    }

    /// <summary>The program's status when its last save failed.</summary>
    public const int ExitStatus = 3;

    /// <summary>Saves at once when the display's connection breaks, since the process ends right after.</summary>
    public void SaveOnDisplayLoss() => XDisplay.OnConnectionLoss(() =>
    {
        Log.Error("The connection to the display was lost: saving the preferences before the program ends");
        store.WaitForBackgroundSaves();
        store.Save();
        Log.CloseFile();
    });
}
