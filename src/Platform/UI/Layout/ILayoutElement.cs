namespace Platform.UI.Layout;

/// <summary>What a layout group asks of a child; a negative value means "no opinion".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float MinHeight { get; }

    float PreferredWidth { get; }

    float PreferredHeight { get; }

    float FlexibleWidth { get; }

    float FlexibleHeight { get; }
}
