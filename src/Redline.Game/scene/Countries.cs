/*
 * Builds the country catalogue in code: a Globalizer with four continents, each holding its
 * countries, and each country carrying a flag sprite and a list of names. Build writes the whole
 * tree as one nested initializer, and C turns a row of strings into a Country. Nothing is cached,
 * so a second call to Build makes a second, separate tree.
 */
using Redline.Runtime;

namespace Redline;

/// <summary>The packaged country catalogue; flags are drawn as stripes or crosses from their shape key.</summary>
public static class Countries
{
    /// <summary>
    /// The country name also names the sprite, so "Japan" gives "flag_Japan" and two countries of
    /// the same name would share a sprite name. The shape key passes through unchanged; where it
    /// repeats a colour, as Colombia's does, dropping the repeat would change the stripes.
    /// </summary>
    static Country C(string name, string flagShape, params string[] names) =>
        new() { countryName = name, flag = new Sprite("flag_" + name, flagShape), names = names };

    /// <summary>
    /// The braces after continents and countries have no "new", so they call Add on collections the
    /// objects already hold; without those, this would throw.
    /// </summary>
    public static Globalizer Build() => new()
    {
        continents =
        {
            new Continent
            {
                continentName = "Europe",
                countries =
                {
                    C("Germany", "flag:h:#000000,#dd0000,#ffce00", "Lukas", "Mia"),
                    C("France", "flag:v:#0055a4,#ffffff,#ef4135", "Louis", "Chloe"),
                    C("Italy", "flag:v:#009246,#ffffff,#ce2b37", "Marco", "Giulia"),
                    C("Netherlands", "flag:h:#ae1c28,#ffffff,#21468b", "Daan", "Emma"),
                    C("Sweden", "flag:cross:#006aa7,#fecc00", "Erik", "Elsa"),
                    C("Finland", "flag:cross:#ffffff,#002f6c", "Mika", "Aino"),
                    C("Ireland", "flag:v:#169b62,#ffffff,#ff883e", "Sean", "Aoife"),
                    C("Austria", "flag:h:#ed2939,#ffffff,#ed2939", "Felix", "Lena"),
                },
            },
            new Continent
            {
                continentName = "Americas",
                countries =
                {
                    C("Colombia", "flag:h:#fcd116,#fcd116,#003893,#ce1126", "Andres", "Valentina"),
                    C("Peru", "flag:v:#d91023,#ffffff,#d91023", "Diego", "Camila"),
                    C("Argentina", "flag:h:#74acdf,#ffffff,#74acdf", "Mateo", "Sofia"),
                },
            },
            new Continent
            {
                continentName = "Africa",
                countries =
                {
                    C("Nigeria", "flag:v:#008751,#ffffff,#008751", "Chidi", "Amara"),
                    C("Mali", "flag:v:#14b53a,#fcd116,#ce1126", "Moussa", "Awa"),
                },
            },
            new Continent
            {
                continentName = "Asia",
                countries =
                {
                    C("Thailand", "flag:h:#a51931,#f4f5f8,#2d2a4a,#2d2a4a,#f4f5f8,#a51931", "Niran", "Mali"),
                    C("Indonesia", "flag:h:#ce1126,#ffffff", "Budi", "Sari"),
                    C("Japan", "flag:disc:#ffffff,#bc002d", "Haruto", "Yui"),
                },
            },
        },
    };
}
