namespace System.Runtime.CompilerServices;

/// <summary>
/// Read by the runtime on an assembly made at run time: that assembly may use the named assembly's
/// non-public types and members. The bus puts it on the assembly that holds its compiled handler calls.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
internal sealed class IgnoresAccessChecksToAttribute(string assemblyName) : Attribute
{
    public string AssemblyName { get; } = assemblyName;
}
