using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Beam;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Content;

/// <summary>
/// Shades the drawn beam: bright at the lamp and fading towards its far end, brighter still while focused. The beam
/// mesh is rebuilt by its deformer; this writes the vertex colours after every rebuild, reusing the colour array
/// while the vertex count stays the same.
/// </summary>
public sealed class BeamGlow : Component
{
    public LightBeamDeformer? deformer;
    public LightHouseController? lighthouse;

    /// <summary>The shaft of light from the lamp, squeezed to a narrow ray while the beam is focused.</summary>
    public Transform? shaft;

    /// <summary>Distance over which the light fades out.</summary>
    public float fadeLength = 40f;
    public float strength = 0.55f;
    public float focusedStrength = 1f;

    private int shadedVersion = -1;
    private bool shadedFocused;
    private Rgba[] colors = [];

    protected override void OnLateUpdate()
    {
        bool focused = lighthouse is not null && lighthouse.focused;
        if (shaft is not null)
        {
            var scale = shaft.LocalScale;
            float across = MathUtil.MoveTowards(scale.X, focused ? 0.12f : 1f, 6f * Time.Delta);
            if (across != scale.X) shaft.LocalScale = new Vector3(across, 1f, 1f);
        }
        var mesh = deformer?.mesh;
        if (mesh is null) return;
        if (mesh.Version == shadedVersion && focused == shadedFocused) return;

        var vertices = mesh.Vertices;
        if (colors.Length != vertices.Length) colors = new Rgba[vertices.Length];
        var origin = deformer!.Transform.Position;
        float peak = focused ? focusedStrength : strength;
        for (int i = 0; i < vertices.Length; i++)
        {
            var d = vertices[i] - origin;
            float t = Math.Clamp(new Vector2(d.X, d.Z).Length() / fadeLength, 0f, 1f);
            colors[i] = Models.Warm.WithAlpha(peak * (1f - t));
        }
        mesh.Colors = colors;
        shadedVersion = mesh.Version;
        shadedFocused = focused;
    }
}

/// <summary>
/// Chars a training target as the beam drains its health and dissolves it while it dies, through its
/// <see cref="DemonShaderController"/>. It rises out of the sea during its spawn phase.
/// </summary>
public sealed class TargetScorch : Component
{
    public TrainingTarget? target;
    public DemonShaderController? shader;
    public Transform? model;

    private float dyingFor = -1f;

    protected override void OnUpdate()
    {
        if (target is null || shader is null) return;
        float burnt = target.startHealth > 0f ? 1f - Math.Clamp(target.health / target.startHealth, 0f, 1f) : 1f;
        // Ease towards the burn so a flicker at the beam's edge does not flash the skin.
        shader.BurntAmount = MathUtil.MoveTowards(shader.BurntAmount, burnt, 3f * Time.Delta);

        if (target.health <= 0f)
        {
            dyingFor = dyingFor < 0f ? 0f : dyingFor + Time.Delta;
            shader.DissolveAmount = Math.Clamp(dyingFor / (target.deathTime * 0.85f), 0f, 1f);
        }
        if (model is not null && target.anim is { } anim && CurrentCharacterList.currentlySpawningCharacters.Contains(target))
        {
            float rise = anim.GetFloat("SpawnTime");
            model.LocalPosition = new Vector3(0f, -1.6f * (1f - rise) * (1f - rise), 0f);
        }
        else if (model is not null && model.LocalPosition.Y < 0f)
        {
            model.LocalPosition = Vector3.Zero;
        }
    }
}

/// <summary>Removes its object a fixed time after it appears (the death effects of the range).</summary>
public sealed class RemoveAfter : Component
{
    public float seconds = 2.5f;

    protected override void OnFirstFrame() => Destroy(GameObject, seconds);
}

/// <summary>
/// Keeps the range stocked: each spot holds one training target, and a spot whose target has burnt gets a new one a
/// few seconds later. Counts the targets burnt for the panel at the top.
/// </summary>
public sealed class TargetRange : Component
{
    public readonly List<Vector3> spots = [];
    public float respawnDelay = 3.5f;
    public Func<Vector3, TrainingTarget>? build;
    public UiText? counter;

    private readonly List<TrainingTarget?> targets = [];
    private readonly List<float> emptySince = [];
    private int burnt;
    private int shownBurnt = -1;

    protected override void OnFirstFrame()
    {
        foreach (var spot in spots)
        {
            targets.Add(build?.Invoke(spot));
            emptySince.Add(-1f);
        }
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i])
            {
                continue;
            }
            if (emptySince[i] < 0f)
            {
                emptySince[i] = Time.Now;
                if (targets[i] is not null) burnt++;
                targets[i] = null;
            }
            else if (Time.Now - emptySince[i] >= respawnDelay)
            {
                targets[i] = build?.Invoke(spots[i]);
                emptySince[i] = -1f;
            }
        }
        if (counter is not null && burnt != shownBurnt)
        {
            counter.Text = $"Targets burnt: {burnt}";
            shownBurnt = burnt;
        }
    }
}
