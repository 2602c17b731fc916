using Tidelight.Engine.Core;

namespace Tidelight.Game.Devtools;

/// <summary>Which roles the playthrough bot takes.</summary>
[Flags]
public enum AutoplayRoles
{
    None = 0,
    Boat = 1,
    Lighthouse = 2,
    Both = Boat | Lighthouse,
}

/// <summary>
/// The roles the playthrough bot plays in this world's levels (the program's <c>--autoplay</c> option): one, so a
/// single person can play with it, or both, as a demonstration.
/// </summary>
public sealed class Autoplay : IWorldSystem
{
    public const string Option = "--autoplay";

    public AutoplayRoles Roles { get; set; }

    /// <summary>The bot's handicaps (none for <c>--autoplay</c>).</summary>
    public BotOptions Options { get; set; } = BotOptions.Perfect;

    /// <summary>Seeds the bot's own random numbers (its aim errors).</summary>
    public int Seed { get; set; }

    public static Autoplay Of(GameWorld world) => world.GetSystem<Autoplay>() ?? world.AddSystem(new Autoplay());

    /// <summary>
    /// Takes <c>--autoplay boat|lighthouse|both</c> (or <c>--autoplay=both</c>, the role in any letter case) out of
    /// <paramref name="args"/>, leaving the rest for the program's own options. Null, with the reason in
    /// <paramref name="error"/>, when the option is given without a known role.
    /// </summary>
    public static string[]? TakeOption(IReadOnlyList<string> args, out AutoplayRoles roles, out string error)
    {
        roles = AutoplayRoles.None;
        error = "";
        var rest = new List<string>(args.Count);
        for (int i = 0; i < args.Count; i++)
        {
            string value;
            if (args[i] == Option)
            {
                // The next option is not a role: "--autoplay --mute" is a role missing.
                value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
            }
            else if (args[i].StartsWith(Option + "=", StringComparison.Ordinal))
            {
                value = args[i][(Option.Length + 1)..];
            }
            else
            {
                rest.Add(args[i]);
                continue;
            }
            roles = value.ToLowerInvariant() switch
            {
                "boat" => AutoplayRoles.Boat,
                "lighthouse" => AutoplayRoles.Lighthouse,
                "both" => AutoplayRoles.Both,
                _ => AutoplayRoles.None,
            };
            if (roles == AutoplayRoles.None)
            {
                error = value.Length == 0 ? $"{Option} needs a value: boat, lighthouse or both" : $"{Option} needs boat, lighthouse or both, not '{value}'";
                return null;
            }
        }
        return [.. rest];
    }
}
