using Grelvo.Platform.Services;

namespace Grelvo.Tests.Services;

/// <summary>A host activity that notes its calls and answers what it has been told to.</summary>
public sealed class FakeHostActivity : IHostActivity
{
    /// <summary>By method name. An exception is thrown; a method without an entry gives null.</summary>
    public Dictionary<string, object?> Answers { get; } = [];

    /// <summary>Each call as "method(first, second)".</summary>
    public List<string> Calls { get; } = [];

    public object? Call(string method, params object[] arguments)
    {
        Calls.Add($"{method}({string.Join(", ", arguments)})");
        object? answer = Answers.GetValueOrDefault(method);
        return answer is Exception failure ? throw failure : answer;
    }
}
