namespace Tidelight.Game.Characters;

/// <summary>A demon that winds up and dashes at the boat.</summary>
public class DemonCharger : BoatChasingDemon { }
