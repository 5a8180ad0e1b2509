namespace Conquest.Platform;

/// <summary>What one store keeps in its SQLite file, as <see cref="SqliteFile"/> checks and makes it.</summary>
/// <param name="Subject">How log lines name the store's file, for example "Preferences" or "The event log".</param>
/// <param name="Table">The store's one table.</param>
/// <param name="Columns">The table's columns in order, the key marked, as <c>key (key), kind, value</c>.</param>
/// <param name="Create">The statement that makes the table.</param>
/// <param name="Version">The schema this build writes, kept in <c>PRAGMA user_version</c>; a file of a later one is never touched.</param>
internal sealed record SqliteSchema(string Subject, string Table, string Columns, string Create, int Version);
