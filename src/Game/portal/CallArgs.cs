namespace Torvan;

/// <summary>A page call asked for together with a screen grab: the service and its optional data.</summary>
public class CallArgs
{
    public string functionName;
    public string? data;

    public CallArgs(string functionName) : this(functionName, null) { }

    public CallArgs(string functionName, string? data)
    {
        this.functionName = functionName;
        this.data = data;
    }
}
