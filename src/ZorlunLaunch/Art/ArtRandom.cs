namespace ZorlunLaunch.Art;

/// <summary>A tiny seeded number source, so scattered stars and craters land in the same places every run.</summary>
internal struct ArtRandom(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A number in [0, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16_777_216f);
    }

    public float Range(float min, float max) => min + ((max - min) * Next());
}
