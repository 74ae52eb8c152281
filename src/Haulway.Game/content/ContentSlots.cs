namespace Haulway.Game.Content;

/// <summary>
/// Content records loaded one by one (the levels, the garage's vehicles): each slot holds its record, or
/// the problem that kept it out, so one damaged record leaves every other one playable. The slot index is
/// the record's index in the game ("SelectedLevel", "SelectedVehicle").
/// </summary>
public sealed class ContentSlots<T>
    where T : class
{
    readonly T?[] items;
    readonly ContentException?[] slotProblems;

    /// <summary>Slots from their records and problems (one of the two per slot) and the problems of no slot.</summary>
    public ContentSlots(IReadOnlyList<T?> items, IReadOnlyList<ContentException?> slotProblems, IReadOnlyList<ContentException> otherProblems)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(slotProblems);
        ArgumentNullException.ThrowIfNull(otherProblems);
        if (items.Count != slotProblems.Count)
        {
            throw new ArgumentException($"{items.Count} records but {slotProblems.Count} slot problems", nameof(slotProblems));
        }

        this.items = [.. items];
        this.slotProblems = [.. slotProblems];
        var all = new List<ContentException>();
        for (var i = 0; i < this.items.Length; i++)
        {
            if ((this.items[i] == null) == (this.slotProblems[i] == null))
            {
                throw new ArgumentException($"slot {i} must hold either a record or a problem");
            }

            if (this.slotProblems[i] is { } problem)
            {
                all.Add(problem);
            }
        }

        all.AddRange(otherProblems);
        Problems = all;
    }

    /// <summary>How many slots there are, loaded or not.</summary>
    public int Count => items.Length;

    /// <summary>The record of slot <paramref name="index"/>, or null when it could not be loaded.</summary>
    public T? this[int index] => items[index];

    public bool IsAvailable(int index) => index >= 0 && index < items.Length && items[index] != null;

    /// <summary>Why slot <paramref name="index"/> could not be loaded, or null when it was.</summary>
    public ContentException? ProblemOf(int index) => slotProblems[index];

    /// <summary>How many slots could not be loaded.</summary>
    public int UnavailableCount => Array.FindAll(items, static i => i == null).Length;

    /// <summary>Every problem found: the slots' in slot order, then those of no slot (a missing folder, a broken trailer).</summary>
    public IReadOnlyList<ContentException> Problems { get; }

    /// <summary>The first available slot at or after <paramref name="from"/>, wrapping round; -1 when none is.</summary>
    public int NextAvailable(int from)
    {
        for (var k = 0; k < items.Length; k++)
        {
            var i = (((from + k) % items.Length) + items.Length) % items.Length;
            if (items[i] != null)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Every record, when all slots loaded; otherwise throws the first problem.</summary>
    public List<T> RequireAll()
    {
        if (Problems.Count > 0)
        {
            throw Problems[0];
        }

        var all = new List<T>(items.Length);
        foreach (var item in items)
        {
            all.Add(item!);
        }

        return all;
    }
}
