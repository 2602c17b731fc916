/*
 * Pins the saved game's format and the rules for reading it back. SaveLoadContext works on the
 * static Prefs store, which a fresh headless world provides empty for each test, so the tests can
 * compare the complete set of keys. Players' saves depend on the key names, kinds and number
 * formats checked here, so changing one of them means old saves are no longer read the same way.
 * One test replaces the store with a file on disk and must put a memory store back.
 */
using Tidelight.Engine.Storage;
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Level;

public sealed class SaveLoadContextTests : IDisposable
{
    // The store is the world's: each test runs in a world of its own, which starts with an empty one.
    private readonly Tidelight.Engine.Hosting.HeadlessHost world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The writes are delegates because the table is built apart from the test, and the write must
    /// happen in that test's own world. The progress rows pass 0 or won: false for whatever they do
    /// not test, as these store nothing and leave a single key.
    /// </summary>
    public static TheoryData<Action, string, PreferenceKind, object> Writes => new()
    {
        { SaveLoadContext.SetFirstTimeOpened, "GameOpenedFirstTime", PreferenceKind.Integer, 1 },
        { () => SaveLoadContext.SaveLevelProgress(0, 2, 0, 0, won: true), "Area0Level2Completed", PreferenceKind.Integer, 1 },
        { () => SaveLoadContext.SaveLevelProgress(4, 0, 6, 0, won: false), "Area4Level0SpiritsRescued", PreferenceKind.Integer, 6 },
        { () => SaveLoadContext.SaveLevelProgress(1, 12, 0, 9, won: false), "Area1Level12DemonsKilled", PreferenceKind.Integer, 9 },
        { () => SaveLoadContext.SaveTapestryReveal(3, 1), "Area3Level1TapestryRevealed", PreferenceKind.Integer, 1 },
        { () => SaveLoadContext.SaveTapestryProgress(0, 3), "PreviousProgression", PreferenceKind.Text, "0_3" },
        { () => SaveLoadContext.SaveVolume("VolumeMusic", 70.4f), "VolumeMusic", PreferenceKind.Integer, 70 },
        { () => SaveLoadContext.SaveVolume("VolumeSFX", 12f), "VolumeSFX", PreferenceKind.Integer, 12 },
    };

    /// <summary>The saved game's format: each writer stores exactly one key, under its exact name, kind and value.</summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void Each_value_is_stored_under_its_exact_key_and_kind(Action write, string key, PreferenceKind kind, object value)
    {
        write();
        // Compares all keys, so a writer that stores an extra one fails.
        Assert.Equal([key], Prefs.Current.Keys);
        Assert.Equal(kind, Prefs.Current.GetKind(key));
        Assert.Equal(value, kind == PreferenceKind.Text ? Prefs.GetString(key) : Prefs.GetInt(key));
    }

    [Fact]
    public void An_empty_store_reads_as_a_first_run_with_nothing_won_and_full_volumes()
    {
        Assert.False(SaveLoadContext.HasGameBeenOpenedBefore());
        Assert.Equal((0, 0, 0), (SaveLoadContext.LoadLevelProgress(0, 0), SaveLoadContext.LoadLevelSpiritsRescued(0, 0), SaveLoadContext.LoadLevelDemonsKilled(0, 0)));
        Assert.False(SaveLoadContext.LoadTapestryReveal(0, 0));
        Assert.Equal(100, SaveLoadContext.LoadVolume("VolumeMusic"));
        Assert.Equal((0, 0), (SaveLoadContext.MaxAreaUnlocked(), SaveLoadContext.MaxLevelUnlockedInArea(0)));
        // Reading must not write its defaults into the store.
        Assert.Empty(Prefs.Current.Keys);
    }

    [Fact]
    public void A_win_writes_exactly_the_three_level_keys_and_later_wins_raise_each_best_on_its_own()
    {
        SaveLoadContext.SaveLevelProgress(1, 3, 4, 7, won: true);
        // Sorted by ordinal comparison, so the order in which the store lists its keys does not
        // matter.
        Assert.Equal(["Area1Level3Completed", "Area1Level3DemonsKilled", "Area1Level3SpiritsRescued"], Prefs.Current.Keys.Order(StringComparer.Ordinal));
        Assert.Equal((1, 4, 7), (Prefs.GetInt("Area1Level3Completed"), Prefs.GetInt("Area1Level3SpiritsRescued"), Prefs.GetInt("Area1Level3DemonsKilled")));

        // Fewer spirits but more demons than before: the 4 stays and the 7 becomes 9, so the two
        // bests can come from different runs.
        SaveLoadContext.SaveLevelProgress(1, 3, 3, 9, won: true);
        Assert.Equal(4, SaveLoadContext.LoadLevelSpiritsRescued(1, 3));
        Assert.Equal(9, SaveLoadContext.LoadLevelDemonsKilled(1, 3));

        // A lost run still stores its rescued spirits, but not the completed key.
        SaveLoadContext.SaveLevelProgress(2, 0, 5, 0, won: false);
        Assert.Equal(0, SaveLoadContext.LoadLevelProgress(2, 0));
        Assert.False(Prefs.HasKey("Area2Level0Completed"));
        Assert.Equal(5, SaveLoadContext.LoadLevelSpiritsRescued(2, 0));
        // A score of 0 is never written.
        Assert.False(Prefs.HasKey("Area2Level0DemonsKilled"));
    }

    /// <summary>
    /// Columns: levels won, highest area expected, area asked about, highest level expected in it.
    /// Winning (0, 0) and (0, 2) gives 0, as the gap at level 1 stops the count, while (0, 1) alone
    /// gives 1, as level 0 is not asked for. Areas follow the same rule through their level 0: (1,
    /// 0) and (3, 0) give 1, as area 2 is missing.
    /// </summary>
    public static TheoryData<(int Area, int Level)[], int, int, int> Unlocks => new()
    {
        { [], 0, 0, 0 },
        { [(0, 0), (0, 1), (0, 2)], 0, 0, 2 },
        { [(0, 0), (0, 1), (0, 2), (1, 0)], 1, 1, 0 },
        { [(0, 0), (0, 2)], 0, 0, 0 },
        { [(0, 1)], 0, 0, 1 },
        { [(1, 0), (3, 0)], 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void The_unlock_queries_count_won_levels_from_the_second_without_a_gap((int Area, int Level)[] won, int maxArea, int area, int maxLevel)
    {
        // Rows are stored as wins with scores of 1, and the store is empty before them, so nothing
        // else can unlock a level.
        foreach (var (a, l) in won) SaveLoadContext.SaveLevelProgress(a, l, 1, 1, won: true);
        Assert.Equal(maxArea, SaveLoadContext.MaxAreaUnlocked());
        Assert.Equal(maxLevel, SaveLoadContext.MaxLevelUnlockedInArea(area));
    }

    [Fact]
    public void A_new_game_keeps_only_the_first_run_flag_the_language_and_the_mute_switches()
    {
        // A mix of what must survive the reset and what must go. The first-run flag is
        // deliberately not among them.
        Prefs.SetString("Language", "Danish");
        Prefs.SetInt("MutedMusic", 1);
        Prefs.SetInt("VolumeMusic", 30);
        Prefs.SetInt("BoatPlayer", 2);
        SaveLoadContext.SaveTapestryProgress(0, 2);
        SaveLoadContext.SaveTapestryReveal(0, 2);
        SaveLoadContext.SaveLevelProgress(0, 2, 3, 3, won: true);

        SaveLoadContext.ResetToNewGame();

        Assert.Equal("Danish", Prefs.GetString("Language"));
        Assert.Equal(1, Prefs.GetInt("MutedMusic"));
        // Was not set above, so it reads as 0.
        Assert.Equal(0, Prefs.GetInt("MutedSFX"));
        // Nothing before the reset set this flag, so the reset itself must leave it on.
        Assert.True(SaveLoadContext.HasGameBeenOpenedBefore());
        Assert.Equal(0, SaveLoadContext.LoadLevelProgress(0, 2));
        Assert.False(SaveLoadContext.LoadTapestryReveal(0, 2));
        Assert.False(Prefs.HasKey("VolumeMusic"));
        Assert.False(Prefs.HasKey("BoatPlayer"));
        SaveLoadContext.LoadTapestryProgress(out int area, out int level);
        // -1 for both means that no progress is stored; 0 would be a real area and level.
        Assert.Equal((-1, -1), (area, level));
    }

    [Fact]
    public void The_tapestry_progress_is_stored_as_area_underscore_level()
    {
        // The empty store is read first, to show that -1 comes from the missing key and not from
        // text that was stored.
        SaveLoadContext.LoadTapestryProgress(out int area, out int level);
        Assert.Equal((-1, -1), (area, level));
        SaveLoadContext.SaveTapestryProgress(2, 1);
        Assert.Equal("2_1", Prefs.GetString("PreviousProgression"));
        SaveLoadContext.LoadTapestryProgress(out area, out level);
        Assert.Equal((2, 1), (area, level));
    }

    /// <summary>
    /// Halves round to the even neighbour, so 64.5 gives 64 but 65.5 gives 66; values outside 0 to
    /// 100 are clamped to the nearer end.
    /// </summary>
    [Theory]
    [InlineData(64.4f, 64)]
    [InlineData(64.5f, 64)]
    [InlineData(65.5f, 66)]
    [InlineData(140f, 100)]
    [InlineData(-3f, 0)]
    public void A_volume_is_stored_as_a_whole_number_from_0_to_100_and_reads_back_whichever_kind_wrote_it(float volume, int stored)
    {
        SaveLoadContext.SaveVolume("VolumeMusic", volume);
        Assert.Equal(PreferenceKind.Integer, Prefs.Current.GetKind("VolumeMusic"));
        Assert.Equal(stored, SaveLoadContext.LoadVolume("VolumeMusic"));
        // Written as a float, past SaveVolume, to show that LoadVolume also reads that kind.
        Prefs.SetFloat("VolumeSFX", stored);
        Assert.Equal(stored, SaveLoadContext.LoadVolume("VolumeSFX"));
    }

    [Fact]
    public void A_saved_win_survives_a_restart_of_the_store()
    {
        string folder = Directory.CreateTempSubdirectory("tidelight-save").FullName;
        string path = Path.Combine(folder, "preferences.json");
        try
        {
            // The first store is closed before the second opens the same path, so the values read
            // back can only come from the file.
            using (var store = Preferences.Open(path))
            {
                Prefs.Current = store;
                SaveLoadContext.SaveLevelProgress(0, 1, 3, 8, won: true);
                SaveLoadContext.SaveVolume("VolumeMusic", 55f);
                // Writes the current store to its file, so it must run while Prefs.Current is
                // still this store.
                Prefs.Save();
            }
            using (var again = Preferences.Open(path))
            {
                Prefs.Current = again;
                Assert.Equal(1, SaveLoadContext.LoadLevelProgress(0, 1));
                Assert.Equal(3, SaveLoadContext.LoadLevelSpiritsRescued(0, 1));
                Assert.Equal(55, SaveLoadContext.LoadVolume("VolumeMusic"));
            }
        }
        finally
        {
            // Prefs.Current still points to a closed store on the temporary file. It goes back to
            // memory before the folder is deleted, even when an assertion failed.
            Prefs.UseInMemory();
            Directory.Delete(folder, recursive: true);
        }
    }
}
