namespace StandIn.Server.Faults;

/// <summary>A fault that applies to a number of requests, or to every one when <see cref="Times"/> is null.</summary>
internal interface ICountedFault
{
    int? Times { get; set; }
}
