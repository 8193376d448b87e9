/// <summary>Addresses with a changing query, so no cache between us and the server answers for it.</summary>
public static class Url
{
    public static readonly Random random = new();

    public static string Dynamic(string url) => url + "?" + random.Next();

    public static string Dynamic(string url, string? val) => string.IsNullOrEmpty(val) ? url : url + "?" + val;
}
