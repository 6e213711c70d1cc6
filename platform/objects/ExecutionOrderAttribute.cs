namespace Racer.Platform.Objects;

/// <summary>
/// Orders a behaviour's callbacks against others: lower values start and update first; ties keep
/// creation order. The default is 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
