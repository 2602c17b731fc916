using System.Globalization;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Level;

/// <summary>
/// Turns a level's (area, level) into one running index, from the number of level scenes of each area in the build
/// list. Built on first use from the world's build list and kept for the run of that world.
/// </summary>
public sealed class LevelAreaConverter : IWorldSystem
{
    public int areaN0;
    public int areaN1;
    public int areaN2;
    public int areaN3;
    public int areaN4;

    /// <summary>The level scenes of areas 0 to 4, by area.</summary>
    public List<int> AreaLevelCount = [];

    /// <summary>The current world's converter, built from its build list the first time it is asked for.</summary>
    public static LevelAreaConverter Instance
    {
        get
        {
#pragma warning disable RS0030 // a static front end for game code reaches the current world
            var world = GameWorld.Current;
#pragma warning restore RS0030
            return world.GetSystem<LevelAreaConverter>() ?? world.AddSystem(new LevelAreaConverter());
        }
    }

    private LevelAreaConverter()
    {
        // Position 0 is the preload scene and never looked at.
        for (int p = 1; p < SceneManager.SceneCountInBuildSettings; p++)
        {
            string path = SceneManager.GetScenePathByBuildIndex(p);
            string name = LevelUtilities.BareSceneName(path);
            string[] pieces = name.Split('-');
            int[] numbers = new int[pieces.Length];
            bool numeric = true;
            for (int i = 0; i < pieces.Length && numeric; i++)
            {
                if (!LevelUtilities.TryParsePiece(pieces[i], out numbers[i]))
                {
                    // Too big for 32 bits is a fault of the build list, not a scene to skip.
                    if (long.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) LevelUtilities.ParsePiece(pieces[i]);
                    numeric = false;
                }
            }
            if (!numeric) continue;
            switch (numbers[0])
            {
                case 0: areaN0++; break;
                case 1: areaN1++; break;
                case 2: areaN2++; break;
                case 3: areaN3++; break;
                case 4: areaN4++; break;
            }
        }
        AreaLevelCount.Add(areaN0);
        AreaLevelCount.Add(areaN1);
        AreaLevelCount.Add(areaN2);
        AreaLevelCount.Add(areaN3);
        AreaLevelCount.Add(areaN4);
    }

    /// <summary>The running index: <paramref name="level"/> plus the levels of every lower area.</summary>
    public int GetLevelID(int area, int level)
    {
        int id = level;
        for (int i = 0; i < area; i++) id += AreaLevelCount[i];
        return id;
    }
}

/// <summary>A diagnostic: logs the running index of area 3, level 0 when it is created.</summary>
public sealed class GetCurrentLevelID : Component
{
    protected override void OnCreate() =>
        Log.Info(LevelAreaConverter.Instance.GetLevelID(3, 0).ToString(CultureInfo.InvariantCulture), this);
}
