using System.Globalization;
using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;

namespace Tidelight.Game.Level;

/// <summary>
/// The game's progress in the preferences store: which levels are won, the best scores per level, the tapestry and
/// the first-run flag. The keys and their formats are the saved game's format and never change.
/// </summary>
public static class SaveLoadContext
{
    public const string GameOpenedFirstTimeKey = "GameOpenedFirstTime";
    public const string LanguageKey = "Language";
    public const string MutedMusicKey = "MutedMusic";
    public const string MutedSFXKey = "MutedSFX";
    public const string VolumeMusicKey = "VolumeMusic";
    public const string VolumeSFXKey = "VolumeSFX";
    public const string BoatPlayerKey = "BoatPlayer";
    public const string PreviousProgressionKey = "PreviousProgression";
    public const string FinalTapestryRevealedKey = "FinalTapestryRevealed";
    public const string CompletedSuffix = "Completed";
    public const string SpiritsRescuedSuffix = "SpiritsRescued";
    public const string DemonsKilledSuffix = "DemonsKilled";
    public const string TapestryRevealedSuffix = "TapestryRevealed";
    public const string ResetWarning = "All game progress preferences were deleted (language and mute settings kept)";

    public static void SetFirstTimeOpened() => Prefs.SetInt(GameOpenedFirstTimeKey, 1);

    public static bool HasGameBeenOpenedBefore() => Prefs.GetInt(GameOpenedFirstTimeKey, 0) > 0;

    /// <summary>Marks a won level and raises its two bests independently, then writes the store to disk at once.</summary>
    public static void SaveLevelProgress(int area, int level, int spiritsRescued, int demonsKilled, bool won)
    {
        string name = GetLevelSaveName(area, level);
        if (won) Prefs.SetInt(name + CompletedSuffix, 1);
        UpdateScore(name + SpiritsRescuedSuffix, spiritsRescued);
        UpdateScore(name + DemonsKilledSuffix, demonsKilled);
        Prefs.Save();
    }

    public static int LoadLevelProgress(int area, int level) => Prefs.GetInt(GetLevelSaveName(area, level) + CompletedSuffix, 0);

    public static int LoadLevelSpiritsRescued(int area, int level) => Prefs.GetInt(GetLevelSaveName(area, level) + SpiritsRescuedSuffix, 0);

    public static int LoadLevelDemonsKilled(int area, int level) => Prefs.GetInt(GetLevelSaveName(area, level) + DemonsKilledSuffix, 0);

    /// <summary>The highest area, counting up from 1 without a gap, whose first level is won; 0 when area 1's is not.</summary>
    public static int MaxAreaUnlocked()
    {
        int k = 0;
        while (LoadLevelProgress(k + 1, 0) == 1) k++;
        return k;
    }

    /// <summary>The highest level l of the area such that levels 1 to l are all won; 0 otherwise.</summary>
    public static int MaxLevelUnlockedInArea(int area)
    {
        int k = 0;
        while (LoadLevelProgress(area, k + 1) == 1) k++;
        return k;
    }

    /// <summary>Forgets all progress, keeping the first-run flag, the language and the two mute switches.</summary>
    public static void ResetToNewGame()
    {
        string language = Prefs.GetString(LanguageKey, "English");
        int mutedMusic = Prefs.GetInt(MutedMusicKey, 0);
        int mutedSfx = Prefs.GetInt(MutedSFXKey, 0);
        Prefs.DeleteAll();
        Prefs.SetInt(GameOpenedFirstTimeKey, 1);
        Prefs.SetString(LanguageKey, language);
        Prefs.SetInt(MutedMusicKey, mutedMusic);
        Prefs.SetInt(MutedSFXKey, mutedSfx);
        Log.Warning(ResetWarning);
    }

    public static void SaveTapestryProgress(int area, int level) =>
        Prefs.SetString(PreviousProgressionKey, area.ToString(CultureInfo.InvariantCulture) + "_" + level.ToString(CultureInfo.InvariantCulture));

    public static void LoadTapestryProgress(out int area, out int level) =>
        LevelUtilities.StringSplitToAreaAndLevel(Prefs.GetString(PreviousProgressionKey, "-1_-1"), out area, out level);

    public static void SaveTapestryReveal(int area, int level) => Prefs.SetInt(GetLevelSaveName(area, level) + TapestryRevealedSuffix, 1);

    public static bool LoadTapestryReveal(int area, int level) => Prefs.GetInt(GetLevelSaveName(area, level) + TapestryRevealedSuffix, 0) > 0;

    /// <summary>
    /// A volume as it is stored: the whole number 0 to 100 under "VolumeMusic" or "VolumeSFX", written as an integer.
    /// A value some build wrote as a real reads the same (rounded), so a volume survives a restart whichever way it
    /// was written.
    /// </summary>
    public static int LoadVolume(string key, int defaultValue = 100) => Math.Clamp(Prefs.GetInt(key, defaultValue), 0, 100);

    /// <summary>Stores a volume under its key as an integer, rounded and kept within 0 to 100.</summary>
    public static void SaveVolume(string key, float volume)
    {
        if (!float.IsFinite(volume)) return;
        Prefs.SetInt(key, Math.Clamp((int)MathF.Round(volume, MidpointRounding.ToEven), 0, 100));
    }

    private static string GetLevelSaveName(int area, int level) => string.Format(CultureInfo.InvariantCulture, "Area{0}Level{1}", area, level);

    private static bool UpdateScore(string scoreName, int value)
    {
        if (Prefs.GetInt(scoreName, 0) >= value) return false;
        Prefs.SetInt(scoreName, value);
        return true;
    }
}
