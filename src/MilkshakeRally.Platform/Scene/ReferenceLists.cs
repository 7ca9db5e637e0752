namespace MilkshakeRally.Platform.Scene;

/// <summary>
/// Finding and removing objects in a list by reference. <see cref="List{T}.Contains"/> and <see cref="List{T}.Remove"/>
/// go through the element type's default comparer, which the runtime makes the first time one is asked for: mid-race,
/// that first look allocates. These never do.
/// </summary>
internal static class ReferenceLists
{
    public static int IndexOfReference<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool ContainsReference<T>(this List<T> list, T item) where T : class => list.IndexOfReference(item) >= 0;

    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        int at = list.IndexOfReference(item);
        if (at < 0) return false;
        list.RemoveAt(at);
        return true;
    }
}
