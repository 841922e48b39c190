namespace Torvan.Content;

/// <summary>The check driver's own commands, last among the car's inputs so they win while enabled.</summary>
public sealed class ScriptInputs : VehicleInputs
{
}
