namespace Tidelight.Game.Characters;

/// <summary>A slow, tough demon that walks to the lighthouse with arrival warnings.</summary>
public class DemonTank : Demon
{
    /// <summary>Straight for the lighthouse, whatever the boat does.</summary>
    public override void FindTargetPosition()
    {
        if (lightHouse is not null && lightHouse.GameObject.IsAlive) targetPosition = lightHouse.Position;
    }
}
