namespace Tidelight.Game.Events;

/// <summary>Small list helpers.</summary>
public static class CollectionExtensions
{
    /// <summary>Overwrites the first element equal to <paramref name="elementToReplace"/> in place; leaves the list alone when there is none.</summary>
    public static void Replace<T>(this IList<T> list, T elementToReplace, T newElement)
    {
        int index = list.IndexOf(elementToReplace);
        if (index >= 0) list[index] = newElement;
    }
}
