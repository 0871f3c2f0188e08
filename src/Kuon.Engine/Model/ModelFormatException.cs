namespace Kuon.Engine.Model;

/// <summary>A model file that cannot be used; the message names the element at fault.</summary>
public sealed class ModelFormatException(string message) : Exception(message);
