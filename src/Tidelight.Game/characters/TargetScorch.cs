using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Characters;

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
