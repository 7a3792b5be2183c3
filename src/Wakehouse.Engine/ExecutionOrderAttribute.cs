namespace Wakehouse.Engine;

/// <summary>Decides who goes first within one step: lower orders run earlier; equal orders keep creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
