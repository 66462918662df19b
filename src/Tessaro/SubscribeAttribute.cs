namespace Tessaro;

/// <summary>
/// Marks a public instance method as a bus handler. The method takes exactly one parameter, the record,
/// and returns nothing; the parameter's declared type is the record type it hears.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class SubscribeAttribute : Attribute
{
}
