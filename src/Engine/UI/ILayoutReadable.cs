namespace Qorvanguard.Engine;

/// <summary>A toolkit component that takes its settings from a layout file node.</summary>
public interface ILayoutReadable
{
    void ReadLayout(LayoutSettings settings);
}
