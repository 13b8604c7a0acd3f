namespace Dreadhold.Platform;

/// <summary>
/// Colour, texture and named float properties. A copy made with the copy constructor is an
/// independent instance: changing it leaves the source alone.
/// </summary>
public partial class Material
{
    private readonly Dictionary<string, float> _floats;
    private Color _color = Color.White;
    private Sprite? _texture;

    public Material(string name = "Material")
    {
        Name = name;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
    }

    public Material(Material source)
    {
        Name = source.Name;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _color = source._color;
        _texture = source._texture;
        CopyExtended(source);
    }

    public string Name { get; set; }

    /// <summary>Raised by one on every change; drawers compare it to re-upload cheaply.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Version++; } }
    }

    public Sprite? Texture
    {
        get => _texture;
        set { if (_texture != value) { _texture = value; Version++; } }
    }

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        _floats[name] = value;
        Version++;
    }

    /// <summary>The property's value, 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;

    protected void Touch() => Version++;

    // Extensions in other files copy their own state here.
    partial void CopyExtended(Material source);

    public override string ToString() => $"Material {Name}";
}
