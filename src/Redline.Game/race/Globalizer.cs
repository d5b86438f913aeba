using Redline.Runtime;

namespace Redline;

public sealed class Country
{
    public bool isActive = true;
    public string countryName = "";
    public Sprite flag = Icons.Get(Icons.Flag);
    public string[] names = Array.Empty<string>();
}

public sealed class Continent
{
    public bool isActive = true;
    public string continentName = "";
    public List<Country> countries = new();
}

public sealed class Person
{
    public string name = "";
    public Country country = null!;
}

/// <summary>The country catalogue: where the traffic's drivers come from.</summary>
public sealed class Globalizer : SingletonDataAsset<Globalizer>
{
    public List<Continent> continents = new();

    /// <summary>The catalogue of the current game, or null when none is packaged.</summary>
    public static Globalizer? Current
    {
        get
        {
            if (Game.Current.Services.Get<PackagedResources>() == null) return null;
            try { return Instance; } catch (InvalidOperationException) { return null; }
        }
    }

    /// <summary>A person from a uniformly chosen active country of an active continent.</summary>
    public Person? GetRandomPerson(GameRandom random)
    {
        var pool = new List<Country>();
        foreach (var c in continents)
            if (c.isActive)
                foreach (var k in c.countries)
                    if (k.isActive) pool.Add(k);
        if (pool.Count == 0) return null;
        var country = pool[random.Range(0, pool.Count)];
        return new Person { name = country.names.Length > 0 ? country.names[0] : country.countryName, country = country };
    }
}
