namespace Kuon.Data.Master;

/// <summary>
/// A row field that a table's author may leave out: its default is what the readers take for "not given".
/// Every other field of a row must be written; a missing one is a problem of the file.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class MayBeAbsentAttribute : Attribute { }
