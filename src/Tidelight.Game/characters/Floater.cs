namespace Tidelight.Game.Characters;

/// <summary>The plain spirit: floats where it was spawned until the boat comes for it.</summary>
public class Floater : Spirit { }
