namespace Farlane.Desktop.Rendering;

/// <summary>How the world shader colours what it draws; the value is the shader's "mode" uniform.</summary>
public enum ShaderMode
{
    /// <summary>Light, ambient and fog.</summary>
    Lit = 0,

    /// <summary>The colour as it is: no light and no fog.</summary>
    Unlit = 1,

    /// <summary>A blob shadow: the colour's darkness, faded by fog.</summary>
    BlobShadow = 2,
}
