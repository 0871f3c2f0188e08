namespace Kuon.Data.Save;

/// <summary>
/// Shows one save-engine dialog: one text (a title dialog) or two (title and content), the button texts, and
/// calls <paramref name="onSelect"/> exactly once with the chosen button (-1 when cancelled or refused).
/// </summary>
public delegate void SaveDialogPresenter(string[] texts, string[] buttons, Action<int> onSelect);
