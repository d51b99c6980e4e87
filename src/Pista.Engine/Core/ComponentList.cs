namespace Pista.Engine.Core;

/// <summary>
/// Components that receive one per-frame hook, in the order they were enabled. Removal leaves a hole that is
/// closed after the pass, so a hook may enable or disable components while the list is being walked.
/// </summary>
internal sealed class ComponentList(int slot)
{
    private readonly List<Component?> _items = new(256);
    private bool _holes;

    public int Count => _items.Count;
    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (c.ListSlots[slot] >= 0)
            return;
        c.ListSlots[slot] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        int i = c.ListSlots[slot];
        if (i < 0)
            return;
        _items[i] = null;
        c.ListSlots[slot] = -1;
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes)
            return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c is null)
                continue;
            c.ListSlots[slot] = w;
            _items[w++] = c;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = false;
    }
}
