using Tidelight.Engine.Core;

namespace Tidelight.Game.Devtools;

/// <summary>Removes its object a fixed time after it appears (the death effects of the range).</summary>
public sealed class RemoveAfter : Component
{
    public float seconds = 2.5f;

    protected override void OnFirstFrame() => Destroy(GameObject, seconds);
}
