using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Tests.Controls;

/// <summary>A controller that logs every virtual slot it passes through, tagged with the test's frame number.</summary>
internal sealed class RecordingController : Controller
{
    public readonly List<string> calls = [];
    public int frame;
    public Direction? directionAtWindUpStop;

    private void Note(string name) => calls.Add($"{frame}:{name}");

    public override void LeftButtonDown() { Note(nameof(LeftButtonDown)); base.LeftButtonDown(); }
    public override void LeftButtonUp() { Note(nameof(LeftButtonUp)); base.LeftButtonUp(); }
    public override void RightButtonDown() { Note(nameof(RightButtonDown)); base.RightButtonDown(); }
    public override void RightButtonUp() { Note(nameof(RightButtonUp)); base.RightButtonUp(); }
    public override void WindUpStart() { Note(nameof(WindUpStart)); base.WindUpStart(); }
    public override void WindUpStep() { Note(nameof(WindUpStep)); base.WindUpStep(); }
    public override void WindUpStop() { Note(nameof(WindUpStop)); directionAtWindUpStop = lastDirection; base.WindUpStop(); }
    public override void BothButtonPressed() { Note(nameof(BothButtonPressed)); base.BothButtonPressed(); }
    public override void RotateRight() { Note(nameof(RotateRight)); base.RotateRight(); }
    public override void RotateLeft() { Note(nameof(RotateLeft)); base.RotateLeft(); }
    public override void WindDownStart() { Note(nameof(WindDownStart)); base.WindDownStart(); }
    public override void WindDownStep() { Note(nameof(WindDownStep)); base.WindDownStep(); }
    public override void WindDownStop() { Note(nameof(WindDownStop)); base.WindDownStop(); }
}

/// <summary>
/// A level-like scene: a canvas whose panel holds a left and a right touch button wired to a recording
/// controller. Frames are 1/64 s so that the 0.25 s phases are exactly 16 frames long.
/// </summary>
internal sealed class ControlsFixture : IDisposable
{
    // Window pixels on the default 1280 x 720 screen (the canvas scale is 1).
    public static readonly Vector2 LeftSpot = new(150, 620);
    public static readonly Vector2 RightSpot = new(1130, 620);

    public readonly HeadlessHost host = new(1f / 64f);
    public RecordingController controller = null!;
    public TouchButton left = null!;
    public TouchButton right = null!;
    public GameObject panel = null!;

    public void Dispose() => host.Dispose();

    public ControlsFixture(float windUpTime = 0.25f)
    {
        host.LoadNow("Controls", _ =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            panel = new GameObject("touchButtons", canvas.Transform);
            panel.AddComponent<UiElement>().Stretch();
            left = Button("LighthouseLeft", new Vector2(0, 0), new Vector2(100, 50));
            right = Button("LighthouseRight", new Vector2(1, 0), new Vector2(-100, 50));
            controller = new GameObject("Lighthouse").AddComponent<RecordingController>();
            controller.windUpTime = windUpTime;
            left.OnPress.AddListener(controller.LeftButtonDown);
            left.OnRelease.AddListener(controller.LeftButtonUp);
            right.OnPress.AddListener(controller.RightButtonDown);
            right.OnRelease.AddListener(controller.RightButtonUp);
        });
    }

    private TouchButton Button(string name, Vector2 anchor, Vector2 position)
    {
        var go = new GameObject(name, panel.Transform);
        go.AddComponent<UiElement>().Place(anchor, position, new Vector2(100, 100));
        go.AddComponent<UiImage>().Shape = UiShape.RoundedRectangle;
        return go.AddComponent<TouchButton>();
    }

    /// <summary>Runs one frame tagged <paramref name="frame"/>; actions run before it, queued input arrives in it.</summary>
    public void Frame(int frame, Action? before = null)
    {
        controller.frame = frame;
        before?.Invoke();
        host.Step();
    }
}
