/*
 * Checks that Replace changes the list it is called on: each row copies a start array into a list,
 * makes one call and compares the whole list with the expected one.
 */
using Tidelight.Game.Events;

namespace Tidelight.Game.Tests.Events;

public class CollectionExtensionsTests
{
    [Theory]
    [InlineData(new[] { 1, 2, 3, 2 }, 2, 9, new[] { 1, 9, 3, 2 })] // first occurrence only
    [InlineData(new[] { 1, 2, 3 }, 7, 9, new[] { 1, 2, 3 })] // absent: unchanged
    [InlineData(new int[0], 1, 9, new int[0])]
    public void Replace_overwrites_the_first_equal_element_in_place(int[] start, int toReplace, int replacement, int[] expected)
    {
        var list = new List<int>(start);
        list.Replace(toReplace, replacement);
        Assert.Equal(expected, list);
    }
}
