/*
 * Checks AnimationCurve.Evaluate against values worked out by hand, inside the keys, outside them
 * and with no keys. Each row's name is more than a label: Curve builds the curve to test from it.
 */
using Tidelight.Engine.Animation;

namespace Tidelight.Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// Rows hold name, time and expected value. For the ease quarter, 3t² - 2t³ at 0.25 is 0.1875 -
    /// 0.03125 = 0.15625, which over a rise of 10 gives 1.5625.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        { "linear start", 0f, 0f },
        { "linear middle", 0.25f, 0.5f },
        { "linear end", 0.5f, 1f },
        { "linear before range clamps", -3f, 0f },
        { "linear after range clamps", 9f, 1f },
        { "ease middle", 0.5f, 5f },
        { "ease quarter is slower than linear", 0.25f, 1.5625f },
        { "constant", 0.7f, 1f },
        { "tangent pulls the middle up", 0.5f, 0.75f },
        { "step holds the first value", 0.99f, 2f },
        { "three keys second segment", 1.5f, 3f },
        { "empty", 0.5f, 0f },
    };

    /// <summary>
    /// Names starting with "linear" or "ease" share a curve, and others must match in full. A name
    /// that matches no arm gets the curve without keys, which evaluates to 0.
    /// </summary>
    private static AnimationCurve Curve(string name) => name switch
    {
        _ when name.StartsWith("linear") => AnimationCurve.Linear(0f, 0f, 0.5f, 1f),
        _ when name.StartsWith("ease") => AnimationCurve.EaseInOut(0f, 0f, 1f, 10f),
        "constant" => AnimationCurve.Constant(0f, 1f, 1f),
        // Flat at both ends with a slope of 2 going out of the first key: h10 * 2 = 0.125 * 2 added to the eased 0.5.
        "tangent pulls the middle up" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f)),
        "step holds the first value" => new AnimationCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 4f)),
        "three keys second segment" => new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 2f, 2f, 2f), new Keyframe(2f, 4f, 2f, 2f)),
        _ => new AnimationCurve(),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_hermite_between_keys_and_clamps_outside(string name, float time, float expected) =>
        Assert.Equal(expected, Curve(name).Evaluate(time), 4);

    [Fact]
    public void Keys_given_out_of_order_are_sorted()
    {
        // The later key comes first. Once sorted, slopes of 1 make a straight line from 0 to 1, so
        // time 0.5 gives 0.5 and the start time is 0.
        var curve = new AnimationCurve(new Keyframe(1f, 1f, 1f, 1f), new Keyframe(0f, 0f, 1f, 1f));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(0f, curve.StartTime);
    }
}
