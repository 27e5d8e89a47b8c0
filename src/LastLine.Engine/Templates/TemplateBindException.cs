namespace LastLine.Engine.Templates;

/// <summary>A template or settings file that cannot be bound; the message says which field and why.</summary>
internal sealed class TemplateBindException(string message) : Exception(message);
