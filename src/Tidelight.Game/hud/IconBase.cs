using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Events;

namespace Tidelight.Game.Hud;

/// <summary>
/// A small sign floating in the world over the thing it concerns: every frame it stands at its target's position plus
/// <see cref="positionOffset"/> and turns to face the main camera, upright. Its look is its children (see
/// <c>WorldSigns</c>); the sign itself only keeps its place.
/// </summary>
public class IconBase : Component
{
    public GameObject? target;
    public Vector3 positionOffset;

    private Camera? camera;

    protected override void OnCreate() => Created();

    protected override void OnFirstFrame() => FirstFrame();

    protected override void OnUpdate() => EveryFrame();

    protected virtual void Created() { }

    protected virtual void FirstFrame() { }

    /// <summary>Stands over the target and faces the camera. A sign whose target is gone stays where it was.</summary>
    protected virtual void EveryFrame()
    {
        if (Follow()) FaceCamera();
    }

    /// <summary>
    /// Turns the sign face on to the main camera. Done every frame, and once by whoever puts a sign up: a sign made during
    /// a frame's updates has its first update only in the next frame, and would be drawn once turned as its demon is,
    /// showing its dark back.
    /// </summary>
    public void FaceCamera()
    {
        if (camera is null || !camera.IsAlive || !camera.IsActiveAndEnabled) camera = Camera.Main;
        if (camera is null) return;
        // Facing the camera: the sign's forward runs the way the camera looks, so it is seen face on wherever it stands.
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
    }

    /// <summary>Moves the sign to the target plus its offset; false when there is no target to follow.</summary>
    protected bool Follow()
    {
        if (target is null || !target.IsAlive) return false;
        Transform.Position = target.Transform.Position + positionOffset;
        return true;
    }
}

/// <summary>A sign that removes itself <see cref="duration"/> seconds after its first frame.</summary>
public class IconTimeBased : IconBase, IPreparedInPool
{
    public float duration = 3f;

    // The sign's life, made once (ahead, for a pooled copy) and used again in every life.
    [KeptInPool] private Life? life;

    void IPreparedInPool.PrepareInPool() => life = new Life(this);

    protected override void FirstFrame()
    {
        if (life is null || life.sign != this) life = new Life(this);
        RunSequence(life.Running ? life = new Life(this) : life);
    }

    /// <summary>Starts the sign's lifetime again from now (a warning repeated while it is still up).</summary>
    public void Restart()
    {
        if (life is null || !life.Running || life.sign != this) return;
        life.startT = Time.Now;
    }

    /// <summary>Waits out the sign's <see cref="duration"/> from its start (or its last restart), then removes it.</summary>
    private sealed class Life(IconTimeBased owner) : Routine
    {
        public readonly IconTimeBased sign = owner;
        public float startT;
        private bool started;

        protected override void Begin() => started = false;

        public override bool MoveNext()
        {
            Current = null;
            if (!started)
            {
                started = true;
                startT = Time.Now;
                return true;
            }
            if (Time.Now - startT < sign.duration) return true;
            Destroy(sign.GameObject);
            return false;
        }
    }
}

/// <summary>The boat character's speech bubble: it follows the boat (without turning) until the boat character falls silent.</summary>
public class BoatSpeachIcon : IconBase
{
    protected override void Created() => EventBus.AddListener<GamePlayEvent.TeskraStopsTalkingEvent>(DestroyIcon, false);

    protected override void EveryFrame() => Follow();

    protected override void OnDestroy() => EventBus.RemoveListener<GamePlayEvent.TeskraStopsTalkingEvent>(DestroyIcon, false);

    public void DestroyIcon(object? sender, GamePlayEvent.TeskraStopsTalkingEvent e) => Destroy(GameObject);
}

/// <summary>The lighthouse character's speech bubble: it follows the lighthouse until the keeper falls silent.</summary>
public class LightHouseIcon : IconBase
{
    protected override void Created() => EventBus.AddListener<GamePlayEvent.OrvelStopsTalkingEvent>(DestroyIcon, false);

    protected override void EveryFrame() => Follow();

    protected override void OnDestroy() => EventBus.RemoveListener<GamePlayEvent.OrvelStopsTalkingEvent>(DestroyIcon, false);

    public void DestroyIcon(object? sender, GamePlayEvent.OrvelStopsTalkingEvent e) => Destroy(GameObject);
}
