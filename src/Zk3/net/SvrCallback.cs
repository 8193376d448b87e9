/// <summary>Run once when a server task completes, times out or is cleared.</summary>
public delegate void SvrCallback(SvrTask task);
