namespace Platform.UI.Text;

/// <summary>A laid-out run: its place in the text block (x from the left, top from the block's top, y down), size and style.</summary>
public readonly record struct TextPiece(string Text, TextStyle Style, float FontSize, float X, float Top, float Width, float Height, int Line);
