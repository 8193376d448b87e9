/// <summary>Addresses with a changing query, so no cache between us and the server answers for it.</summary>
public static class Url
{
    public static string Dynamic(string url) => url + "?" + Orix.Engine.EngineRandom.Range(0, int.MaxValue);

    public static string Dynamic(string url, string? val) => string.IsNullOrEmpty(val) ? url : url + "?" + val;
}
