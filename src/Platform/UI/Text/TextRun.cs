namespace Platform.UI.Text;

/// <summary>A piece of text in one style.</summary>
public readonly record struct TextRun(string Text, TextStyle Style);
