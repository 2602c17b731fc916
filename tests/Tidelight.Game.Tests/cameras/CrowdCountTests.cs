/*
 * Checks MidwayCam.CountClear against a plain loop that works out the zoom each point needs. A
 * case scatters its points once, then tries twenty random places and zooms under one tilted view.
 * Both sides get the same axes, margin, tangents and insets, so the counts must match exactly.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Cameras;

namespace Tidelight.Game.Tests.Cameras;

/// <summary>The framing camera's count of the crowd a place shows, a vector of points at a time, against the test one point at a time.</summary>
public class CrowdCountTests
{
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0f, 0f)]
    [InlineData(7, 0.2f, 0.1f)]
    [InlineData(33, 0.3f, 0f)]
    [InlineData(801, 0.25f, 0.95f)]
    public void Each_point_counts_as_the_single_point_test_says(int count, float bottomInset, float topInset)
    {
        var random = new Random(count);
        // One vector's width of spare slots, holding filler that a count running past the crowd
        // would read.
        var xs = new float[count + Vector<float>.Count];
        var zs = new float[xs.Length];
        // What lies past the crowd in the arrays must not count.
        Array.Fill(xs, 0.5f);
        Array.Fill(zs, 0.5f);
        for (int i = 0; i < count; i++) (xs[i], zs[i]) = (random.NextSingle() * 80f - 40f, random.NextSingle() * 60f - 30f);
        var view = Rotations.FromEuler(55f, 10f, 0f);
        var (forward, up, right) = (Vector3.Transform(Vector3.UnitZ, view), Vector3.Transform(Vector3.UnitY, view), Vector3.Transform(Vector3.UnitX, view));
        float tanV = MathF.Tan(30f * MathUtil.Deg2Rad), tanH = tanV * 16f / 9f, margin = 1.5f;
        for (int trial = 0; trial < 20; trial++)
        {
            var place = new Vector3(random.NextSingle() * 40f - 20f, 0f, random.NextSingle() * 30f - 15f);
            float zoom = 10f + random.NextSingle() * 40f;
            int expected = 0;
            for (int k = 0; k < count; k++)
            {
                var rel = new Vector3(xs[k], 3f, zs[k]) - place;
                rel.Y = 0f;
                float ahead = Vector3.Dot(rel, forward);
                float y = Vector3.Dot(rel, up);
                // The clamp keeps a tenth of the half-height: an inset of 0.95 counts as 0.9.
                float share = 1f - Math.Clamp(y < 0f ? bottomInset : topInset, 0f, 0.9f);
                // The distance at which the point and its margin fit both half-extents, less how
                // far ahead it lies. A point at the place itself, with no insets, needs 1.5 /
                // 0.577 = 2.6.
                float needed = MathF.Max((MathF.Abs(Vector3.Dot(rel, right)) + margin) / tanH, (MathF.Abs(y) + margin) / (tanV * share)) - ahead;
                if (needed <= zoom) expected++;
            }
            Assert.Equal(expected, MidwayCam.CountClear(xs, zs, count, place, forward, up, right, margin, tanV, tanH, bottomInset, topInset, zoom));
        }
    }
}
