namespace OrvaneGames.Utilities;

/// <summary>How a sprite made from a picture file is meshed. The engine draws every sprite as its full rectangle, so both give the same picture.</summary>
public enum SpriteMeshType
{
    FullRect = 0,
    Tight = 1,
}
