namespace Tidelight.Game.Characters;

/// <summary>A walker that hides in the shadows of obstacles while the beam points its way.</summary>
public class DemonLurker : DemonWalker { }
