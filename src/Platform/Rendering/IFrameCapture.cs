namespace Tiltstrike.Platform.Rendering;

/// <summary>A window that can keep a picture of the frame it is making.</summary>
public interface IFrameCapture
{
    /// <summary>
    /// Writes this frame to a PNG at <paramref name="path"/> once it is drawn, then calls
    /// <paramref name="written"/> with whether the file was written.
    /// </summary>
    void CaptureFrame(string path, Action<bool> written);
}
