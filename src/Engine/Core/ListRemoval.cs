using System.Runtime.InteropServices;

namespace Piper.Engine.Core;

public static class ListRemoval
{
    /// <summary>
    /// <see cref="List{T}.Remove"/> for scene things, which compare by reference: the same first
    /// entry goes and the order is kept, without a virtual equality call per entry, which is
    /// what made removals from lists of thousands of people show up.
    /// </summary>
    public static bool RemoveFirst<T>(this List<T> list, T item) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
        {
            if (!ReferenceEquals(span[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
