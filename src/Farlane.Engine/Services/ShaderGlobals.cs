/*
 * Holds floats and vectors in two separate tables, so one name can carry both kinds; setting a
 * name again replaces its value, and names match case-sensitively.
 */
namespace Farlane.Engine;

/// <summary>Global shader parameters by name, read by the renderer every frame.</summary>
public sealed class ShaderGlobals
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vec4> _vectors = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetVector(string name, Vec4 value) => _vectors[name] = value;

    /// <summary>
    /// An unset name reads as 0, just like a stored 0; HasFloat tells them apart.
    /// </summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public Vec4 GetVector(string name) => _vectors.TryGetValue(name, out Vec4 v) ? v : Vec4.Zero;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public bool HasVector(string name) => _vectors.ContainsKey(name);
}
