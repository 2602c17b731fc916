using Tidelight.Engine.Core;

namespace Tidelight.Game.Characters;

/// <summary>
/// Chars a demon as the beam drains its health and dissolves it while it dies, through its
/// <see cref="DemonShaderController"/> (which writes the materials only when a value changes).
/// </summary>
public sealed class DemonScorch : Component
{
    public Demon? demon;
    public DemonShaderController? shader;
    private float startHealth = -1f;
    private float dyingFor = -1f;

    protected override void OnUpdate()
    {
        if (demon is null || shader is null) return;
        if (startHealth < 0f) startHealth = MathF.Max(demon.health, 1e-3f);
        float burnt = 1f - Math.Clamp(demon.health / startHealth, 0f, 1f);
        shader.BurntAmount = MathUtil.MoveTowards(shader.BurntAmount, burnt, 3f * Time.Delta);
        if (demon.isAlive) return;
        dyingFor = dyingFor < 0f ? 0f : dyingFor + Time.Delta;
        shader.DissolveAmount = Math.Clamp(dyingFor / (demon.deathTime * 0.85f), 0f, 1f);
    }
}
