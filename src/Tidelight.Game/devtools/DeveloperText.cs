using Tidelight.Engine.Core;

namespace Tidelight.Game.Devtools;

/// <summary>
/// Marks the texts below this object as the developers' own (the controllers' states, the sound parade's names), which
/// stay in English and out of the text catalogue; no player-facing text carries it.
/// </summary>
public sealed class DeveloperText : Component;
