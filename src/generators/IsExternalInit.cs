namespace System.Runtime.CompilerServices;

/// <summary>Lets records be declared on .NET Standard, which lacks the type that init accessors name.</summary>
internal static class IsExternalInit;
