using System.Collections;
using Quiltora.Engine;
using Quiltora.Game.Tools;

namespace Quiltora.Game.UI;

/// <summary>
/// A pool of items shown as children of this object. Items are never destroyed: a freed item
/// is deactivated, and the next request reactivates the first inactive one before a new copy
/// of the template is made. Pool order and sibling order are separate; only Get and GetAfter
/// move an item among its siblings.
/// </summary>
public class UIList : Component, IEnumerable<UIItem>
{
    /// <summary>Indexed access sorts the pool first, active items before inactive ones.</summary>
    public bool SortDisableItems = true;

    public UIItem? template;

    protected readonly List<UIItem> items = new();

    public Comparison<UIItem> comparison = ActiveFirst;

    public static int ActiveFirst(UIItem a, UIItem b)
    {
        var activeA = a.SceneObject.ActiveSelf;
        var activeB = b.SceneObject.ActiveSelf;
        return activeA == activeB ? 0 : activeA ? -1 : 1;
    }

    public UIItem this[int index]
    {
        get
        {
            if (SortDisableItems)
            {
                SortStable();
            }
            UIItem item;
            if (index >= 0 && index < items.Count)
            {
                item = items[index];
                item.SceneObject.SetActive(true);
            }
            else
            {
                item = Create();
            }
            item.Index = index;
            return item;
        }
    }

    /// <summary>Items in use.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var item in items)
            {
                if (item.SceneObject.ActiveSelf)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public UIItem Create()
    {
        var source = template ?? throw new InvalidOperationException($"The list '{SceneObject.Name}' has no item template.");
        UIItem item;
        if (source.SceneObject.ActiveSelf)
        {
            item = Template.Instantiate(source, SceneObject);
            item.SceneObject.Position = source.SceneObject.Position;
            item.SceneObject.LocalRotation = 0;
        }
        else
        {
            // A template authored inactive under the list serves as the first item.
            item = source;
        }
        items.Add(item);
        item.SceneObject.SetActive(true);
        return item;
    }

    public UIItem GetNext()
    {
        foreach (var item in items)
        {
            if (!item.SceneObject.ActiveSelf)
            {
                item.SceneObject.SetActive(true);
                return item;
            }
        }
        return this[Count + 1];
    }

    public UIItem Get(int index)
    {
        var n = GetNext();
        if (index != n.Index)
        {
            items.Move(n, index);
            n.SceneObject.SetSiblingIndex(index + 1);
        }
        ResetIndexes();
        return n;
    }

    public T Get<T>(int index) where T : UIItem => (T)Get(index);

    /// <summary>
    /// The next free item, shown right after <paramref name="previous"/> (before every other item
    /// when it is empty). Unlike an index, a neighbour stays right whatever number of freed items
    /// lie between the shown ones.
    /// </summary>
    public UIItem GetAfter(UIItem? previous)
    {
        var n = GetNext();
        if (previous == n)
        {
            return n;
        }
        items.Remove(n);
        items.Insert(previous == null ? 0 : items.IndexOf(previous) + 1, n);
        var own = n.SceneObject.SiblingIndex;
        int target;
        if (previous != null)
        {
            var after = previous.SceneObject.SiblingIndex;
            target = own < after ? after : after + 1;
        }
        else
        {
            var first = int.MaxValue;
            foreach (var item in items)
            {
                if (item != n)
                {
                    first = Math.Min(first, item.SceneObject.SiblingIndex);
                }
            }
            target = first == int.MaxValue ? own : own < first ? first - 1 : first;
        }
        n.SceneObject.SetSiblingIndex(target);
        ResetIndexes();
        return n;
    }

    public void Remove(UIItem item)
    {
        item.SceneObject.SetActive(false);
        ResetIndexes();
    }

    public void Clear()
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            items[i].SceneObject.SetActive(false);
        }
        ResetIndexes();
    }

    public void ResetIndexes()
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            items[i].Index = i;
        }
    }

    public int IndexOf(UIItem item) => items.IndexOf(item);

    /// <summary>Every pooled item, active or not, in pool order.</summary>
    public IEnumerator<UIItem> GetEnumerator()
    {
        for (var i = 0; i < items.Count; i++)
        {
            yield return items[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Insertion sort keeps the order within each group, so refilled items keep their layout order.
    private void SortStable()
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && comparison(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
