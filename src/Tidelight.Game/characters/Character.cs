using Tidelight.Engine.Core;

namespace Tidelight.Game.Characters;

/// <summary>Everything that lives on the sea and can be hit, spawned and counted: demons and spirits.</summary>
public abstract class Character : Component { }
