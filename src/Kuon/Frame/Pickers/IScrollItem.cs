namespace Kuon.Frame.Pickers;

/// <summary>A row of a drum-roll picker: draws a content number and reads one back from its text.</summary>
public interface IScrollItem
{
    void OnChange(int no);
    string GetContent();
    int GetContentNo(string content);
}
