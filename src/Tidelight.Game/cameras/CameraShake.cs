using System.Collections;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Events;

namespace Tidelight.Game.Cameras;

/// <summary>
/// Shakes the picture on hard hits: for <see cref="shakeDuration"/> after each, the main camera's picture is jolted
/// about by random amounts up to the summed intensity of every shake still running (a share of the screen). The
/// picture moves inside the camera's rectangle, which stays where it is, so its edges show more of the sea, never the
/// black around a shrunken viewport. The last shake to end puts the picture back.
/// </summary>
public class CameraShake : Component
{
    public float shakeWhenBoatHit = 1f;
    public float shakeWhenLighthouseHit = 1f;
    public float shakeWhenChargerHit = 0.5f;
    public float shakeWhenSpiritKilled = 1f;
    public float shakeDuration = 0.2f;
    public Camera? cam;
    /// <summary>The camera's rectangle, as it was on creation; a shake never changes it.</summary>
    public ViewportRect defaultRect = ViewportRect.Full;
    public float shakeIntensity;

    protected override void OnCreate()
    {
        // The viewport is read once, here; a change made to it later is lost when a shake ends and
        // restores this one.
        cam = Camera.Main;
        if (cam is null) Log.Warning("No main camera to shake", this);
        else defaultRect = cam.Rect;
        EventBus.AddListener<GamePlayEvent.DemonAttackBoatEvent>(BoatHit, false);
        EventBus.AddListener<GamePlayEvent.DemonAttackLHEvent>(LighthouseHit, false);
        EventBus.AddListener<GamePlayEvent.DemonChargerChargeEnviromentCollisionEvent>(ChargerHit, false);
        EventBus.AddListener<GamePlayEvent.SpiritDeathEvent>(SpiritKilled, false);
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveListener<GamePlayEvent.DemonAttackBoatEvent>(BoatHit, false);
        EventBus.RemoveListener<GamePlayEvent.DemonAttackLHEvent>(LighthouseHit, false);
        EventBus.RemoveListener<GamePlayEvent.DemonChargerChargeEnviromentCollisionEvent>(ChargerHit, false);
        EventBus.RemoveListener<GamePlayEvent.SpiritDeathEvent>(SpiritKilled, false);
    }

    private void BoatHit(object? sender, GamePlayEvent.DemonAttackBoatEvent e) => Shake(shakeWhenBoatHit);

    private void LighthouseHit(object? sender, GamePlayEvent.DemonAttackLHEvent e) => Shake(shakeWhenLighthouseHit);

    private void ChargerHit(object? sender, GamePlayEvent.DemonChargerChargeEnviromentCollisionEvent e) => Shake(shakeWhenChargerHit);

    private void SpiritKilled(object? sender, GamePlayEvent.SpiritDeathEvent e) => Shake(shakeWhenSpiritKilled);

    // The shakes of the hits, made as needed and used again: as many as ever ran at once.
    private readonly List<ShakeRun> shakes = [];

    /// <summary>Starts one shake of <paramref name="intensity"/>, added to those already running.</summary>
    public void Shake(float intensity)
    {
        ShakeRun? run = null;
        foreach (var s in shakes)
        {
            if (s.Running) continue;
            run = s;
            break;
        }
        if (run is null)
        {
            run = new ShakeRun(this);
            shakes.Add(run);
        }
        run.intensity = intensity;
        RunSequence(run);
    }

    /// <summary>The steps of <see cref="ScreenShake"/>, written out so that one run serves shake after shake.</summary>
    private sealed class ShakeRun(CameraShake owner) : Routine
    {
        public float intensity;
        private float t0;
        private bool started;

        protected override void Begin() => started = false;

        public override bool MoveNext()
        {
            Current = null;
            if (!started)
            {
                started = true;
                int strength = Menus.GameSettings.ShakeStrength;
                if (strength == 0) return false;
                intensity *= strength / 100f;
                owner.shakeIntensity += intensity;
                t0 = Time.Now;
            }
            if (Time.Now - t0 < owner.shakeDuration)
            {
                owner.Jitter();
                return true;
            }
            owner.shakeIntensity -= intensity;
            if (MathF.Abs(owner.shakeIntensity) < 0.0001f) owner.Settle();
            return false;
        }
    }

    private void Jitter()
    {
        // Four draws, as a rectangle's offset and shrink would take; their differences move the picture either way
        // by up to the intensity, most often by little.
        float x = GameRandom.Range(0f, shakeIntensity);
        float y = GameRandom.Range(0f, shakeIntensity);
        float a = GameRandom.Range(0f, shakeIntensity);
        float b = GameRandom.Range(0f, shakeIntensity);
        if (cam is not null && cam.IsAlive) cam.PictureShift = new System.Numerics.Vector2(x - a, y - b);
    }

    private void Settle()
    {
        if (cam is not null && cam.IsAlive) cam.PictureShift = System.Numerics.Vector2.Zero;
    }

    /// <summary>One shake of <paramref name="intensity"/>, added to those already running; start it with <see cref="Component.StartSequence"/>.</summary>
    public IEnumerator ScreenShake(float intensity)
    {
        // The players' shake strength scales every shake; switched off (0) the picture keeps still.
        int strength = Menus.GameSettings.ShakeStrength;
        if (strength == 0) yield break;
        intensity *= strength / 100f;
        shakeIntensity += intensity;
        float t0 = Time.Now;
        while (Time.Now - t0 < shakeDuration)
        {
            Jitter();
            yield return null;
        }
        shakeIntensity -= intensity;
        if (MathF.Abs(shakeIntensity) < 0.0001f) Settle();
    }
}
