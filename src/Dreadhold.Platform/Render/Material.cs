namespace Dreadhold.Platform;

public enum RenderMode
{
    Opaque,
    Transparent,
}

/// <summary>The game's material property names and what the desktop shows for them.</summary>
public static class MaterialProps
{
    /// <summary>Hit: a bright flash (1 on, 0 off).</summary>
    public const string Hit = "Boolean_F69F1C47";
    /// <summary>Burning: an orange tint.</summary>
    public const string Burning = "Boolean_DEB92C78";
    /// <summary>The ground's deployment-zone depth in tiles from the player's edge.</summary>
    public const string ZoneDepth = "Vector1_D2602801";
    /// <summary>A beam's length along its forward axis.</summary>
    public const string BeamLength = "Vector1_59665243";
    /// <summary>Mana pieces blink.</summary>
    public const string ManaBlink = "Boolean_453778FA";
    /// <summary>A card's copies bar glows.</summary>
    public const string CopiesGlow = "Boolean_5900769A";
    /// <summary>The filled fraction of a stage-map path segment.</summary>
    public const string PathFill = "Vector1_F748F616";
    /// <summary>Water: ripples and glints that move with time (any value).</summary>
    public const string Shimmer = "Water_Shimmer";
    /// <summary>Lights a part from within: the amount (0 to 1) it is brightened towards white.</summary>
    public const string Glow = "Glow_Emissive";
}

/// <summary>Which of the exclusive looks a material asks for; the first set wins, in this order.</summary>
public enum MaterialLook
{
    None,
    Zone,
    Shimmer,
    PathFill,
    Beam,
}

/// <summary>A material's effect properties, read once per change instead of by name for every instance drawn.</summary>
public readonly struct MaterialEffects
{
    public MaterialEffects(Material m)
    {
        Hit = m.GetFloat(MaterialProps.Hit) >= 0.5f;
        Burning = m.GetFloat(MaterialProps.Burning) >= 0.5f;
        ManaBlink = m.GetFloat(MaterialProps.ManaBlink) >= 0.5f;
        CopiesGlow = m.GetFloat(MaterialProps.CopiesGlow) >= 0.5f;
        Glow = m.GetFloat(MaterialProps.Glow);
        if (m.HasFloat(MaterialProps.ZoneDepth)) { Look = MaterialLook.Zone; Value = m.GetFloat(MaterialProps.ZoneDepth); }
        else if (m.HasFloat(MaterialProps.Shimmer)) Look = MaterialLook.Shimmer;
        else if (m.HasFloat(MaterialProps.PathFill)) { Look = MaterialLook.PathFill; Value = m.GetFloat(MaterialProps.PathFill); }
        else if (m.HasFloat(MaterialProps.BeamLength)) { Look = MaterialLook.Beam; Value = m.GetFloat(MaterialProps.BeamLength); }
    }

    public bool Hit { get; }
    public bool Burning { get; }
    public bool ManaBlink { get; }
    public bool CopiesGlow { get; }
    public float Glow { get; }
    public MaterialLook Look { get; }
    /// <summary>The look's own value: zone depth, filled fraction or beam length.</summary>
    public float Value { get; }
}

/// <summary>
/// Colour, texture, named float properties and how it blends. Renderers share one or own a
/// clone; instances that differ only in colour and floats are drawn together by the desktop.
/// </summary>
public partial class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Color _color = Color.White;
    private Sprite? _texture;
    private RenderMode _mode;
    private int? _queue;
    private bool _depthWrite = true;
    private bool _depthTest = true;

    public Material(string name = "Material") => Name = name;

    public Material(Color color, string name = "Material") : this(name) => _color = color;

    /// <summary>An independent copy: changing it leaves the source alone.</summary>
    public Material(Material source) : this(source.Name)
    {
        _color = source._color;
        _texture = source._texture;
        _mode = source._mode;
        _queue = source._queue;
        _depthWrite = source._depthWrite;
        _depthTest = source._depthTest;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    /// <summary>Raised on every change; the desktop uses it to refresh cached draw data.</summary>
    public int Version { get; private set; }

    public Color Color { get => _color; set { _color = value; Version++; } }

    /// <summary>A sprite used as the texture (rasterized once by the desktop); null for plain colour.</summary>
    public Sprite? Texture { get => _texture; set { _texture = value; Version++; } }

    public RenderMode RenderMode { get => _mode; set { _mode = value; Version++; } }

    /// <summary>Draw order: 2000 opaque and 3000 transparent unless set; lower draws first.</summary>
    public int Queue { get => _queue ?? (_mode == RenderMode.Transparent ? 3000 : 2000); set { _queue = value; Version++; } }

    public bool DepthWrite { get => _depthWrite; set { _depthWrite = value; Version++; } }
    public bool DepthTest { get => _depthTest; set { _depthTest = value; Version++; } }

    public void SetFloat(string name, float value)
    {
        // Set again to what it holds is no change: what the desktop built from it stays.
        if (_floats.TryGetValue(name, out var held) && held == value) return;
        _floats[name] = value;
        Version++;
    }

    /// <summary>The property's value, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public IReadOnlyDictionary<string, float> Floats => _floats;

    private MaterialEffects _effects;
    private int _effectsVersion = -1;

    /// <summary>The effect properties as the desktop reads them for every drawn instance: looked up again only after a change.</summary>
    public MaterialEffects Effects
    {
        get
        {
            if (_effectsVersion != Version)
            {
                _effects = new MaterialEffects(this);
                _effectsVersion = Version;
            }
            return _effects;
        }
    }

    public Material Clone() => new(this);

    public override string ToString() => Name;
}
