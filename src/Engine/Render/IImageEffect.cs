namespace Qorvanguard.Engine;

/// <summary>A full-screen pass's owner: called once per drawn frame, after the late frame, to set its camera's effects.</summary>
public interface IImageEffect
{
    void OnRenderImage(Camera camera);
}
