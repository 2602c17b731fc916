/*
 * Checks the path from keys and touches to the lighthouse and boat controllers in loaded levels,
 * including how the stored choice of rower swaps keys, buttons and panels. It also feeds the
 * runtime wiring broken scenes, to see where it stops and what it logs, and holds the hub camera
 * against its two bounds. Most tests start from Level, which must store the role before the scene
 * loads, and find screen positions through Centre.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Controls;

public sealed class InputBindingTests : IDisposable
{
    // The store is the process's: a role left in it would swap the keys of the next test's level.
    public void Dispose() => Prefs.UseInMemory();

    /// <summary>
    /// Prefs are emptied first, so a null boatPlayer means that no role is stored at all. The role
    /// has to be in place before Load, since the level is wired while it loads and runs its first
    /// two frames.
    /// </summary>
    private static HeadlessHost Level(int? boatPlayer, string level = "0-1")
    {
        var host = new HeadlessHost();
        Prefs.UseInMemory();
        if (boatPlayer is int b) Prefs.SetInt(SaveLoadContext.BoatPlayerKey, b);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(level);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Looks in GameWorld.Current, so it must be called while the host of interest is the running
    /// one. Collect goes first so that the element's screen position is worked out before it is
    /// read. A name that isn't in the scene throws.
    /// </summary>
    private static Vector2 Centre(string name)
    {
        UiSystem.Of(GameWorld.Current).Collect([]);
        return Find.ByName(name)!.GetComponent<UiElement>()!.ScreenCenter;
    }

    // Which controller button each key holds, with who rows the boat stored as given.
    [Theory]
    [InlineData(null, "A:lighthouse.left D:lighthouse.right Left:boat.left Right:boat.right")]
    [InlineData(2, "A:lighthouse.left D:lighthouse.right Left:boat.left Right:boat.right")]
    [InlineData(1, "A:boat.left D:boat.right Left:lighthouse.left Right:lighthouse.right")]
    [InlineData(5, "A:lighthouse.left D:lighthouse.right Left:boat.left Right:boat.right")]
    public void The_keys_steer_the_role_their_player_chose(int? boatPlayer, string expected)
    {
        // Only a stored 1 swaps the roles. Nothing stored, 2 and the out-of-range 5 all expect A
        // and D on the lighthouse and the arrows on the boat.
        using var host = Level(boatPlayer);
        var lighthouse = Find.First<LightHouseController>()!;
        var boat = Find.First<BoatController>()!;
        var seen = new List<string>();
        foreach (var key in new[] { Key.A, Key.D, Key.Left, Key.Right })
        {
            host.Input.Press(key);
            host.Step();
            // Gives the first flag found set, lighthouse before boat, so a flag left over from an
            // earlier key would hide the present one. The release and the all-clear check below
            // keep each round separate.
            string who = lighthouse.leftButtonDown ? "lighthouse.left" : lighthouse.rightButtonDown ? "lighthouse.right"
                : boat.leftButtonDown ? "boat.left" : boat.rightButtonDown ? "boat.right" : "none";
            seen.Add($"{key}:{who}");
            host.Input.Release(key);
            host.Step();
            Assert.False(lighthouse.leftButtonDown || lighthouse.rightButtonDown || boat.leftButtonDown || boat.rightButtonDown);
        }
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void When_player_one_rows_the_boats_buttons_and_panel_stand_where_the_lighthouses_were()
    {
        // Declared outside the using block because the positions must outlive the first host,
        // which is disposed before the second level is loaded.
        Vector2 lhLeft, lhRight, boatLeft, boatRight, lhLabel, boatLabel;
        using (Level(null))
        {
            lhLeft = Centre("LighthouseLeft");
            lhRight = Centre("LighthouseRight");
            boatLeft = Centre("BoatLeft");
            boatRight = Centre("BoatRight");
            lhLabel = Centre("Lighthouse Panel");
            boatLabel = Centre("Boat Panel");
            // The four buttons must stand at different places from left to right, otherwise the
            // equalities after the swap could hold without anything having moved.
            Assert.True(lhLeft.X < lhRight.X && lhRight.X < boatLeft.X && boatLeft.X < boatRight.X);
        }
        using var host = Level(1);
        var keys = Find.First<KeyboardInput>()!;
        // The fields keep their meaning and their values change: a and d still drive the
        // lighthouse, but now hold the arrow keys, while left and right drive the boat and hold A
        // and D.
        Assert.Equal((Key.Left, Key.Right, Key.A, Key.D), (keys.a, keys.d, keys.left, keys.right));
        Assert.Equal(lhLeft, Centre("BoatLeft"));
        Assert.Equal(lhRight, Centre("BoatRight"));
        Assert.Equal(boatLeft, Centre("LighthouseLeft"));
        Assert.Equal(boatRight, Centre("LighthouseRight"));
        Assert.Equal(lhLabel, Centre("Boat Panel"));
        Assert.Equal(boatLabel, Centre("Lighthouse Panel"));

        // A click on the left pair now rows the boat.
        var boat = Find.First<BoatController>()!;
        host.Input.Touch(1, lhLeft);
        host.Step();
        Assert.True(boat.leftButtonDown);
        host.Input.Lift(1, lhLeft);
        host.Step();
        Assert.False(boat.leftButtonDown);
    }

    [Fact]
    public void Wiring_again_delivers_every_press_twice()
    {
        using var host = Level(null);
        var keys = Find.First<KeyboardInput>()!;
        var button = Find.ByName("BoatRight")!.GetComponent<TouchButton>()!;
        // Loading the level has already wired everything once. The second call adds listeners
        // beside the first ones instead of replacing them, so the counts go from 1 to 2.
        Assert.Equal((1, 1), (keys.pressA.Count, button.OnPress.Count));
        TemporaryRuntimeInputAssigner.AssignEventsToInput();
        Assert.Equal((2, 2), (keys.pressA.Count, button.OnPress.Count));
        Assert.Equal((2, 2), (keys.releaseRight.Count, button.OnRelease.Count));
    }

    [Theory]
    [InlineData("missing", "Input not wired from \"BoatLeft\" on: no touch button has that name", 1, 0)]
    [InlineData("doubled", "Input not wired from \"BoatLeft\" on: 2 touch buttons have that name", 1, 0)]
    [InlineData("no keyboard", "Input not wired: the scene has no KeyboardInput", 0, 0)]
    public void A_missing_or_doubled_piece_stops_the_wiring_there(string fault, string error, int lighthouseRightPresses, int boatRightPresses)
    {
        using var host = new HeadlessHost();
        var lines = new List<LogEntry>();
        void OnLine(LogEntry e) => lines.Add(e);
        // The log's event and its error switch are static, so the finally block puts both back
        // even when the build throws.
        Log.LineWritten += OnLine;
        Log.ToStandardError = false;
        ControlPanel.Panel? panel = null;
        try
        {
            host.LoadNow("Faulty", _ =>
            {
                new GameObject("Lighthouse").AddComponent<LightHouseController>();
                new GameObject("Boat").AddComponent<BoatController>();
                panel = ControlPanel.Build();
                // Each fault is in place before the assigner is added, so the wiring meets the
                // scene already broken. The copy made for "doubled" carries the same name as its
                // source, which gives the 2 in the expected message.
                if (fault == "missing") panel.BoatLeft.GameObject.Name = "BoatLeft (gone)";
                if (fault == "doubled") EngineObject.Instantiate(panel.BoatLeft.GameObject, panel.Buttons.Transform);
                if (fault != "no keyboard") new GameObject("Keys").AddComponent<KeyboardInput>();
                new GameObject("Assigner").AddComponent<TemporaryRuntimeInputAssigner>();
            });
        }
        finally
        {
            Log.LineWritten -= OnLine;
            Log.ToStandardError = true;
        }
        Assert.Contains(lines, e => e.Level == LogLevel.Error && e.Message == error);
        // The counts show the order of wiring: LighthouseRight comes before BoatLeft and keeps its
        // listener, BoatRight comes after and gets none. Without a keyboard nothing is wired, not
        // even the lighthouse's buttons.
        Assert.Equal(lighthouseRightPresses, panel!.LighthouseRight.OnPress.Count);
        Assert.Equal(boatRightPresses, panel.BoatRight.OnPress.Count);
    }

    [Theory]
    [InlineData(Key.Left, -10f)]
    [InlineData(Key.Right, 10f)]
    public void The_hub_camera_stops_exactly_at_its_bounds(Key key, float stop)
    {
        using var host = new HeadlessHost();
        HubCameraControls controls = null!;
        host.LoadNow("Pan", _ =>
        {
            var go = new GameObject("Camera");
            go.AddComponent<Camera>();
            go.Transform.Position = new Vector3(3f, 4f, -6f);
            controls = go.AddComponent<HubCameraControls>();
        });
        if (key == Key.Left) controls.LeftButtonDown();
        else controls.RightButtonDown();
        // Starting from x = 3, the camera has 13 units to go to the left bound and 7 to the right.
        // Twenty seconds is enough for both, with time left over in which it would overshoot if
        // the bound did not hold.
        host.StepSeconds(20f);
        Assert.Equal(new Vector3(stop, 4f, -6f), controls.Transform.Position);
        // The button is still down, so the controller stays in WindUp: the bound stops the
        // position, not the state.
        Assert.Equal(Controller.ControllerState.WindUp, controls.currentState);
    }
}
