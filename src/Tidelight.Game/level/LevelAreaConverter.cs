using System.Globalization;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Level;

/// <summary>
/// Turns a level's (area, level) into its running index over all areas, from the level scenes in the build list.
/// Built on first use and kept for the run (a new world builds its own).
/// </summary>
public sealed class LevelAreaConverter
{
    private static LevelAreaConverter? instance;
    private GameWorld? world;

    public int areaN0, areaN1, areaN2, areaN3, areaN4;

    public List<int> AreaLevelCount { get; } = [];

    public static LevelAreaConverter Instance
    {
        get
        {
            if (instance is null || instance.world != GameWorld.Current) instance = new LevelAreaConverter { world = GameWorld.Current };
            return instance;
        }
    }

    private LevelAreaConverter()
    {
        int count = SceneManager.SceneCountInBuildSettings;
        for (int p = 1; p < count; p++)
        {
            string path = SceneManager.GetScenePathByBuildIndex(p);
            int slash = path.LastIndexOf('/');
            string tail = slash >= 0 ? path[slash..] : path;
            string bare = tail.Split('.')[0].Split('/')[^1];
            var pieces = bare.Split('-');
            var numbers = new int[pieces.Length];
            bool allNumbers = true;
            for (int i = 0; i < pieces.Length; i++)
            {
                if (!int.TryParse(pieces[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
                {
                    allNumbers = false;
                    break;
                }
            }
            if (!allNumbers) continue;
            switch (numbers[0])
            {
                case 0: areaN0++; break;
                case 1: areaN1++; break;
                case 2: areaN2++; break;
                case 3: areaN3++; break;
                case 4: areaN4++; break;
            }
        }
        AreaLevelCount.AddRange([areaN0, areaN1, areaN2, areaN3, areaN4]);
    }

    /// <summary>The running index: <paramref name="level"/> plus the levels of every lower area.</summary>
    public int GetLevelID(int area, int level)
    {
        int id = level;
        for (int i = 0; i < area && i < AreaLevelCount.Count; i++) id += AreaLevelCount[i];
        return id;
    }
}
