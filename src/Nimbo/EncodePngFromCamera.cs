using Engine;

namespace Nimbo;

/// <summary>Settings of an image export from a camera: size, which passes to save, the colour range and where to.</summary>
public sealed class EncodePngFromCamera : Component
{
    public int width = 1280;
    public int height = 720;
    public bool saveColor = true;
    public bool saveEXR = true;
    public bool saveDepth = true;
    public float minColor = 0;
    public float maxColor = 1;
    public string folderPath = "";
    public string baseFilename = "";
}
