/*
 * Checks how an area's look is read: the shipped files load cleanly and differ from the defaults,
 * bad text is refused with a single error, and a level's name gives its area. A newly made
 * AreaLook is the harbour, which also stands in for an area that has no file.
 */
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Level;

public class AreaLookTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_shipped_area_file_loads_and_gives_its_own_night(int area)
    {
        var errors = new List<string>();
        var look = AreaLook.Load(area, errors);
        Assert.Empty(errors);
        var harbour = new AreaLook();
        Assert.NotEqual(harbour.sky, look.sky);
        Assert.NotEqual(harbour.sea.colour, look.sea.colour);
        Assert.NotEqual(harbour.rocks.colour, look.rocks.colour);
    }

    [Fact]
    public void The_areas_have_four_different_nights_and_an_area_without_a_file_is_the_harbour()
    {
        // Areas 0 to 4 give five skies: the harbour and the four nights. Joining the numbers into
        // text lets Distinct compare them by value.
        var skies = Enumerable.Range(0, 5).Select(a => string.Join(",", AreaLook.Load(a, []).sky)).ToList();
        Assert.Equal(5, skies.Distinct().Count());
        Assert.Equal(new AreaLook().sky, AreaLook.Load(0, []).sky);
        Assert.Equal(new AreaLook().sky, AreaLook.Load(9, []).sky);
    }

    /// <summary>
    /// A misspelt field is refused just as cut-off text is, so a typing error cannot pass unnoticed
    /// as a default.
    /// </summary>
    [Theory]
    [InlineData("""{ "sky": [0.1, 0.2] }""", "sky must be a colour")]
    [InlineData("""{ "sea": { "colour": [0.1, 0.2, 1.5] } }""", "sea.colour must be a colour")]
    [InlineData("""{ "sea": { "waveLength": 0 } }""", "sea.waveLength must lie between")]
    [InlineData("""{ "fog": -1 }""", "fog must lie between")]
    [InlineData("""{ "music": { "transpose": 30 } }""", "music.transpose must lie between")]
    [InlineData("""{ "lamp": null }""", "cannot be null")]
    [InlineData("""{ "moon": { "colur": [1, 1, 1] } }""", "not an area file")]
    [InlineData("""{ "sky": """, "not an area file")]
    public void A_bad_area_file_is_refused_naming_the_file_and_the_field(string text, string message)
    {
        var errors = new List<string>();
        Assert.Null(AreaLook.Parse("AreaData/7.json", text, errors));
        var error = Assert.Single(errors);
        Assert.StartsWith("AreaData/7.json: ", error);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// A name that does not begin with an area number counts as area 0, and a leading minus is not
    /// read as a negative area.
    /// </summary>
    [Theory]
    [InlineData("3-2", 3)]
    [InlineData("0-0", 0)]
    [InlineData("12-1", 12)]
    [InlineData("Waves", 0)]
    [InlineData("-1-2", 0)]
    public void A_levels_area_comes_from_its_name(string level, int area) => Assert.Equal(area, AreaLook.AreaOf(level));
}
