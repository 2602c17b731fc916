namespace Tidelight.Game.Characters;

/// <summary>A spirit that flees from the boat.</summary>
public class Runner : Spirit { }
