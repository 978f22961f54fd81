namespace Brickway.Services.Events;

/// <summary>One row of the event queue as stored: <see cref="Params"/> is the parameters' JSON object.</summary>
public sealed record EventRow(long Id, string Time, string RunId, string Source, string Name, string Params);
