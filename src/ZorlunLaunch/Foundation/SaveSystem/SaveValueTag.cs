namespace OrvaneGames.SaveSystem;

/// <summary>The kind of a stored value, written before it in a save file. The numbers are part of the file format.</summary>
internal enum SaveValueTag : byte
{
    Bool = 1,
    Int32 = 2,
    Int64 = 3,
    Single = 4,
    Double = 5,
    String = 6,
    NullString = 7,
}
