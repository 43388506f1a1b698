/*
 * Extension methods that look up, move, shuffle, add, replace and remove list elements, changing
 * the list in place and matching elements by default equality. Moving an item goes through the
 * move by index, and Shuffle draws from one static generator that UseRandom swaps for later calls.
 */
namespace Quiltora.Game.Tools;

/// <summary>Small operations on lists; one shared generator, unseeded, so every run shuffles differently.</summary>
public static class ListExtension
{
    /// <summary>
    /// Random is not thread-safe, so shuffles must not overlap on several threads.
    /// </summary>
    private static Random rng = new();

    /// <summary>Replaces the generator (tests seed it).</summary>
    public static void UseRandom(Random random) => rng = random;

    /// <summary>
    /// The item ends up at newIndex and those between shift by one: moving 0 to 2 in a, b, c, d
    /// gives b, c, a, d. An index out of range leaves the list as it is.
    /// </summary>
    public static void Move<T>(this List<T> list, int oldIndex, int newIndex)
    {
        if (oldIndex < 0 || oldIndex == newIndex || newIndex < 0 || oldIndex >= list.Count || newIndex >= list.Count)
        {
            return;
        }
        var item = list[oldIndex];
        if (oldIndex < newIndex)
        {
            for (var i = oldIndex; i < newIndex; i++)
            {
                list[i] = list[i + 1];
            }
        }
        else
        {
            for (var i = oldIndex; i > newIndex; i--)
            {
                list[i] = list[i - 1];
            }
        }
        list[newIndex] = item;
    }

    /// <summary>
    /// An item not in the list gives index -1, which the other overload ignores. On a list of int,
    /// two plain int arguments pick that overload and count as indices.
    /// </summary>
    public static void Move<T>(this List<T> list, T item, int newIndex)
    {
        if (item != null)
        {
            list.Move(list.IndexOf(item), newIndex);
        }
    }

    /// <summary>
    /// The default covers a null list or a bad index; a null stored in the list is returned as it
    /// is.
    /// </summary>
    public static T Get<T>(this List<T>? _list, int _index, T _def) =>
        _list != null && _index >= 0 && _index < _list.Count ? _list[_index] : _def;

    /// <summary>Fisher–Yates, from the end.</summary>
    public static void Shuffle<T>(this List<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            // Drawn before n drops, so k can be the last open slot itself and an element may stay
            // in place, as an even shuffle needs.
            var k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static void AddIfNotExists<T>(this List<T> list, T value)
    {
        ArgumentNullException.ThrowIfNull(list, "list");
        if (!list.Contains(value))
        {
            list.Add(value);
        }
    }

    /// <summary>
    /// Each value is checked against the growing list, so a duplicate within listValue is added
    /// once.
    /// </summary>
    public static void AddRangeIfNotExists<T>(this List<T> list, List<T> listValue)
    {
        foreach (var value in listValue)
        {
            list.AddIfNotExists(value);
        }
    }

    /// <summary>
    /// Replaces the first match only, and throws when there is none, unlike DeleteIfExists.
    /// </summary>
    public static void UpdateValue<T>(this List<T> list, T value, T newValue)
    {
        ArgumentNullException.ThrowIfNull(list, "list");
        ArgumentNullException.ThrowIfNull(value, "value");
        ArgumentNullException.ThrowIfNull(newValue, "value");
        var index = list.IndexOf(value);
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), "The list does not hold the value.");
        }
        list[index] = newValue;
    }

    public static void DeleteIfExists<T>(this List<T> list, T value)
    {
        ArgumentNullException.ThrowIfNull(list, "list");
        ArgumentNullException.ThrowIfNull(value, "value");
        list.Remove(value);
    }

    /// <summary>True when at least one element is an empty reference.</summary>
    public static bool AreValuesEmpty<T>(this List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list, "list");
        // A plain value type can't hold null, so the scan is skipped; nullable value types still
        // go through it.
        if (typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) == null)
        {
            return false;
        }
        foreach (var item in list)
        {
            if (item == null)
            {
                return true;
            }
        }
        return false;
    }
}
