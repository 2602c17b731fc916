namespace Tidelight.Game.Characters;

/// <summary>A slow, tough demon that walks to the lighthouse with arrival warnings.</summary>
public class DemonTank : Demon { }
