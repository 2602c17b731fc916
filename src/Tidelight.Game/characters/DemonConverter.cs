namespace Tidelight.Game.Characters;

/// <summary>A walker that hunts spirits and turns them into demons.</summary>
public class DemonConverter : DemonWalker { }
