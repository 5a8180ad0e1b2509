namespace Conquest.Game;

/// <summary>
/// A shared table of tuning values, loaded once with the content and referenced by every component that uses
/// it. Its name is also the stored-preference key of the assets that keep a level.
/// </summary>
public abstract class DataAsset
{
    private string _name = string.Empty;

    public string Name
    {
        get => _name;
        init => _name = string.IsNullOrEmpty(value) ? throw new ArgumentException("A data asset needs a name.", nameof(value)) : value;
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";

    /// <summary>The row at <paramref name="index"/> clamped into the table; a table is never empty.</summary>
    protected static TRow Clamped<TRow>(IReadOnlyList<TRow> rows, int index) => rows[Math.Clamp(index, 0, rows.Count - 1)];
}
