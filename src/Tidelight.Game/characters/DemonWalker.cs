namespace Tidelight.Game.Characters;

/// <summary>The plain demon: walks to the lighthouse, chases the boat when it is near.</summary>
public class DemonWalker : BoatChasingDemon { }
