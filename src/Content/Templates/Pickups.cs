using Conquest.Engine;

namespace Conquest.Content;

/// <summary>The pickups the pools copy: inactive until a drop places and wakes them.</summary>
internal static class Pickups
{
    public static readonly Prefab Gold = new("Gold", root =>
    {
        var coin = root.AddComponent<MeshRenderer>();
        coin.Primitive = PrimitiveType.Cylinder;
        coin.Size = new System.Numerics.Vector3(0.5f, 0.12f, 0.5f);
        coin.Color = Palette.Gold;
        root.SetActive(false);
    });

    public static readonly Prefab Money = new("Money", root =>
    {
        var note = root.AddComponent<MeshRenderer>();
        note.Primitive = PrimitiveType.Cube;
        note.Size = new System.Numerics.Vector3(0.6f, 0.1f, 0.35f);
        note.Color = Palette.Money;
        root.SetActive(false);
    });
}
