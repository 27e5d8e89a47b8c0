namespace LastLine.Engine.Storage;

/// <summary>The data folder cannot be used (it is a file, cannot be made, or cannot be written to).</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : IOException(message, inner);
