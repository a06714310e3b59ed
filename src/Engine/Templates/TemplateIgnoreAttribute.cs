namespace Huedasher.Engine;

/// <summary>Keeps a public component field or property out of templates (runtime state, caches, references).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TemplateIgnoreAttribute : Attribute
{
}
