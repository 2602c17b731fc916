/*
 * Checks that the shipped tuning file, the list of character kinds and the templates built from
 * them agree, and that a faulty file is refused with a useful message. KindTuningFile.Parse is the
 * way in: it returns the tuning, or null with the reasons added to the caller's error list. The
 * refusal tests damage the shipped text in memory, so they depend on its exact wording.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;

namespace Tidelight.Game.Tests.Content;

public sealed class CharacterKindsTests
{
    private static string Shipped => File.ReadAllText(Path.Combine(Resources.TextRoot, KindTuningFile.ResourceName));

    [Fact]
    public void Each_kind_is_built_from_its_entry_with_the_shipped_tuning_and_the_checks_know_it_as_its_entry_says()
    {
        var errors = new List<string>();
        var tuning = KindTuningFile.Parse("kinds.json", Shipped, CharacterKinds.All, errors);
        Assert.Empty(errors);
        using var host = new HeadlessHost();
        Dictionary<string, Character> templates = null!;
        // The templates are game objects, so they are built inside a scene load, where there is a
        // world to hold them.
        host.LoadNow("Kinds", _ => templates = WaveTemplates.Build(tuning!));
        // The order is compared as well as the names, so the templates must come in the order of
        // CharacterKinds.All.
        Assert.Equal(CharacterKinds.All.Select(k => k.Name), templates.Keys);
        foreach (var kind in CharacterKinds.All)
        {
            var template = templates[kind.Name];
            // IsType asks for exactly this class, so a template of a derived behaviour would fail.
            Assert.IsType(kind.Behaviour, template);
            Assert.Equal(tuning![kind.Name]["health"], template.health);
        }
        // The checks' view of the kinds, without a world, is what the built templates give.
        Assert.Equal(WaveTemplates.Infos(templates), WaveTemplates.ShippedInfos());
        // As many distinct sound classes as kinds means that no two kinds share one.
        Assert.Equal(CharacterKinds.All.Count, CharacterKinds.All.Select(k => k.Sound.SoundClass).Distinct().Count());
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        // what is changed in the shipped file, into what, and the message
        { "\"health\": 6,", "\"helth\": 6,", "kinds.json: kind Walker: unknown field \"helth\"; its fields are health, radius" },
        { "\"health\": 6,", "", "kinds.json: kind Walker: field health is missing" },
        { "\"chargeSpeed\": 9,", "\"chargeSpeed\": -9,", "kinds.json: kind Charger: field chargeSpeed is -9; it must be above 0" },
        { "\"chargeThreshold\": 0.6,", "\"chargeThreshold\": 1.5,", "kinds.json: kind Charger: field chargeThreshold is 1.5; it must be from 0 to 1" },
        { "\"damage\": 3", "\"damage\": 2.5", "kinds.json: kind Tank: field damage is 2.5; it must be a whole number from 1 to 100" },
        { "\"speed\": 4.2,", "\"speed\": \"fast\",", "kinds.json: kind Runner: field speed must be a number" },
        { "\"Lurker\": {", "\"Lurkr\": {", "kinds.json: \"Lurkr\" is not a kind; the kinds are Walker, Charger" },
        { "{ \"health\": 4, \"spawnTime\": 1.5, \"pickupRadius\": 0.9 },", "4,", "kinds.json: kind Floater must be an object of its tuning values" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_kinds_file_with_a_wrong_field_is_refused_naming_the_file_the_kind_and_the_field(string from, string to, string message)
    {
        // Replace does nothing when the fragment is absent, and the intact file would then parse.
        // This check shows instead that the row no longer matches the shipped text.
        Assert.Contains(from, Shipped);
        var errors = new List<string>();
        Assert.Null(KindTuningFile.Parse("kinds.json", Shipped.Replace(from, to), CharacterKinds.All, errors));
        // The fragment is replaced wherever it occurs, and one change can bring several errors: a
        // misspelt health is both an unknown field and a missing one. So one matching error is
        // enough, and only its beginning is compared, as the lists of names go on after it.
        Assert.Contains(errors, e => e.StartsWith(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_kind_left_out_or_a_file_that_is_not_json_is_refused()
    {
        var errors = new List<string>();
        Assert.Null(KindTuningFile.Parse("kinds.json", "{ }", CharacterKinds.All, errors));
        // An empty object is valid JSON, so the reader reports each missing kind, in the order of
        // the list, and does not stop at the first.
        Assert.Equal(CharacterKinds.All.Select(k => $"kinds.json: kind {k.Name} is missing"), errors);
        errors.Clear();
        Assert.Null(KindTuningFile.Parse("kinds.json", "{ \"Walker\": ", CharacterKinds.All, errors));
        // Text cut off in the middle must give exactly one error, with no missing kinds listed
        // after it. Only the beginning is compared, leaving the detail that follows free to vary.
        Assert.StartsWith("kinds.json: not a kinds file:", Assert.Single(errors));
    }
}
