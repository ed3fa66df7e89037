namespace Playroom.Game;

// We have no property editor; these keep a tool's group headers and help texts next to its
// settings, where a developer reading or setting up the scene finds them.

/// <summary>Starts a group of settings under a heading.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class HeaderAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

/// <summary>A line of help shown with a setting.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class HelpAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

/// <summary>A field that the tool fills in itself and that a setup never shows.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class HiddenAttribute : Attribute;
