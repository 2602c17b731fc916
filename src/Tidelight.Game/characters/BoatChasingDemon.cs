namespace Tidelight.Game.Characters;

/// <summary>A demon that turns on the boat when it comes within reach.</summary>
public abstract class BoatChasingDemon : Demon { }
