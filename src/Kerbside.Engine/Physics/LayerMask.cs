namespace Kerbside.Engine.Physics;

/// <summary>A set of physics layers, one bit per layer (0–31). Converts to and from int.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int Everything = -1;
    public static LayerMask All => new(Everything);

    /// <summary>The mask with exactly these layers set.</summary>
    public static int GetMask(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (var l in layers)
        {
            if (l < 0 || l > 31) throw new ArgumentOutOfRangeException(nameof(layers), $"layer {l} is not 0–31");
            mask |= 1 << l;
        }
        return mask;
    }

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}
