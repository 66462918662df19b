using System.Data.Common;

namespace ZorlunLaunch.Server.Storage;

/// <summary>One row of a statement's answer, read by column number, whichever way the engine hands it over.</summary>
public abstract class StoreRow
{
    public abstract bool IsNull(int column);

    public abstract string GetString(int column);

    public abstract long GetInt64(int column);

    /// <summary>The value as the engine gives it; <see cref="DBNull.Value"/> for NULL.</summary>
    public abstract object GetValue(int column);

    public int GetInt32(int column) => checked((int)GetInt64(column));
}

/// <summary>A row of an ADO.NET reader.</summary>
internal sealed class DbStoreRow(DbDataReader reader) : StoreRow
{
    public override bool IsNull(int column) => reader.IsDBNull(column);

    public override string GetString(int column) => reader.GetString(column);

    public override long GetInt64(int column) => Convert.ToInt64(reader.GetValue(column));

    public override object GetValue(int column) => reader.GetValue(column);
}
