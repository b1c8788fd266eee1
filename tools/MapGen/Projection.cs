namespace MapGen;

/// <summary>
/// Longitude and latitude to map units: equirectangular, x shortened by the cosine of the island's middle latitude,
/// centred on the island's bounding box, north up.
/// </summary>
internal sealed class Projection
{
    public const double MiddleLatitude = 43.5;

    // With 1.45 units a degree the island is about 6.4 x 6.0 units: at the home camera's default size (2.5, so 5
    // units of height) most of it is in view, at size 1 a few towns fill the screen, and with the camera at its
    // ±2 limits even the northern and eastern towns come fully into view at the closest zoom.
    public const double UnitsPerDegree = 1.45;

    private static readonly double XScale = Math.Cos(MiddleLatitude * Math.PI / 180.0);

    public Projection(double centreLongitude, double centreLatitude)
    {
        CentreLongitude = centreLongitude;
        CentreLatitude = centreLatitude;
    }

    public double CentreLongitude { get; }
    public double CentreLatitude { get; }

    public static Projection CentredOn(IReadOnlyList<(double Lon, double Lat)> outline)
    {
        var minLon = outline.Min(p => p.Lon);
        var maxLon = outline.Max(p => p.Lon);
        var minLat = outline.Min(p => p.Lat);
        var maxLat = outline.Max(p => p.Lat);
        return new Projection((minLon + maxLon) / 2, (minLat + maxLat) / 2);
    }

    public (double X, double Y) Project(double lon, double lat) =>
        ((lon - CentreLongitude) * XScale * UnitsPerDegree, (lat - CentreLatitude) * UnitsPerDegree);

    /// <summary>A distance in kilometres as map units (a degree of latitude is about 111 km).</summary>
    public static double Kilometres(double km) => km / 111.0 * UnitsPerDegree;
}
