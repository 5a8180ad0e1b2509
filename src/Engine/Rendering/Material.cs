namespace Conquest.Engine;

/// <summary>
/// How a mesh is coloured: a colour and, optionally, named float properties. Only the properties a material
/// declares exist: <see cref="HasProperty"/> says so, <see cref="SetFloat"/> ignores any other name and
/// <see cref="GetFloat"/> reads 0 for it. A material is a data asset: renderers that are given the same one share
/// it; each <see cref="MeshRenderer"/> starts with its own.
///
/// The one property the renderer draws is <see cref="BlendProperty"/>: when declared, the colour drawn moves
/// from <see cref="Color"/> to <see cref="BlendColor"/> as it goes from 0 to 1 (a conquered ground).
/// </summary>
public sealed class Material
{
    public const string BlendProperty = "_Blend";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour at a <see cref="BlendProperty"/> of 1.</summary>
    public Color BlendColor { get; set; } = Color.White;

    /// <summary>The colour the renderer draws: <see cref="Color"/>, blended when the material has the blend property.</summary>
    public Color DisplayColor =>
        _floats.Count > 0 && _floats.TryGetValue(BlendProperty, out float blend) ? Color.Lerp(Color, BlendColor, blend) : Color;

    /// <summary>Declares a float property (or sets one already declared).</summary>
    public Material WithFloat(string name, float value = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _floats[name] = value;
        return this;
    }

    public bool HasProperty(string name) => name is not null && _floats.ContainsKey(name);

    /// <summary>Sets a declared property; a name the material does not have is ignored.</summary>
    public void SetFloat(string name, float value)
    {
        if (HasProperty(name))
        {
            _floats[name] = value;
        }
    }

    /// <summary>The property's value, or 0 for a name the material does not have.</summary>
    public float GetFloat(string name) => name is not null && _floats.TryGetValue(name, out float value) ? value : 0f;

    /// <summary>A copy with the same colours and properties, for a renderer that must not share its material.</summary>
    public Material Clone()
    {
        var copy = new Material(Name) { Color = Color, BlendColor = BlendColor };
        foreach (var (name, value) in _floats)
        {
            copy._floats[name] = value;
        }

        return copy;
    }

    public override string ToString() => $"Material '{Name}'";
}
