using System.Globalization;
using System.Text;
using Orix.Engine;

/// <summary>The cities and roads of a country map, with the cities as text for the scripts' map screen.</summary>
public class CountryMapData : Behaviour
{
    public struct City
    {
        public byte type;
        public byte reverse;
        public Vector2 pos;
        public Vector2 flagPos;
    }

    public struct Path
    {
        public byte cityA;
        public byte cityB;
        public Vector2[] pos;
    }

    public City[]? city;
    public Path[]? path;
    [NotSaved] public string cityToString = "";

    protected override void OnAwake() => cityToString = getStringByCity(city);

    /// <summary>"1,x,y_2,x,y…": each city's number (from 1) and position.</summary>
    public string getStringByCity(City[]? cities)
    {
        if (cities == null || cities.Length == 0) return "";
        var sb = new StringBuilder();
        for (int i = 0; i < cities.Length; i++)
        {
            if (i > 0) sb.Append('_');
            var p = cities[i].pos;
            sb.Append(i + 1).Append(',').Append(Num(p.x)).Append(',').Append(Num(p.y));
        }
        return sb.ToString();
    }

    static string Num(float f) => f.ToString("G7", CultureInfo.InvariantCulture);
}
