/*
 * Describes the townspeople and the police officers as PersonLook data and turns each group into a
 * list of prefabs. Reading All or Police runs templates over the matching array on first use, and
 * later reads return the same list. Each prefab carries the look's name and a factory that hands
 * the look to PersonBuilder.Build, which makes the actual figure.
 */
using System.Collections.Immutable;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Content.People;

/// <summary>
/// The person templates: townspeople in everyday clothes who wait at stops and ride the bus, and the
/// police officers of the police-crash scene. Every copy of one template carries its name.
/// </summary>
public static class PeopleTemplates
{
    /// <summary>
    /// Skin tones. Static fields initialise in textual order, so the colours must stay above Looks
    /// and PoliceLooks; declared below, they would still hold default values when the looks read
    /// them.
    /// </summary>
    private static readonly Color Light = new(0.93f, 0.76f, 0.63f);
    private static readonly Color Fair = new(0.98f, 0.84f, 0.74f);
    private static readonly Color Olive = new(0.8f, 0.62f, 0.45f);
    private static readonly Color Brown = new(0.58f, 0.4f, 0.27f);
    private static readonly Color Dark = new(0.36f, 0.24f, 0.16f);

    /// <summary>
    /// Hair colours, though Black is also the shoe colour of PersonBusiness and both officers, so a
    /// change here reaches their feet too.
    /// </summary>
    private static readonly Color Black = new(0.07f, 0.06f, 0.06f);
    private static readonly Color Chestnut = new(0.36f, 0.2f, 0.1f);
    private static readonly Color Blond = new(0.86f, 0.72f, 0.42f);
    private static readonly Color Grey = new(0.7f, 0.7f, 0.7f);
    private static readonly Color Auburn = new(0.55f, 0.22f, 0.1f);

    /// <summary>
    /// Colours for the lower half of the body. PersonBuilder also derives a carried bag's colour
    /// from them: Denim gives a bag of (0.24, 0.26, 0.35).
    /// </summary>
    private static readonly Color Denim = new(0.2f, 0.3f, 0.5f);
    private static readonly Color Charcoal = new(0.2f, 0.2f, 0.22f);
    private static readonly Color Khaki = new(0.68f, 0.6f, 0.43f);

    private static readonly Color Trainers = new(0.92f, 0.92f, 0.94f);
    private static readonly Color Leather = new(0.2f, 0.12f, 0.07f);

    /// <summary>
    /// The unnamed flag after the top's colour means long sleeves, and the one after the bottom's
    /// colour means a skirt, which leaves the legs in skin colour. PersonSummer, with false then
    /// true, has bare forearms and legs. Scale resizes the whole figure, so 0.97 gives a height of
    /// 1.8 * 0.97 = 1.746, while Build changes only widths.
    /// </summary>
    public static readonly ImmutableArray<PersonLook> Looks =
    [
        new("PersonStudent", Light, Chestnut, HairStyle.Short, new Color(0.85f, 0.2f, 0.2f), false, Denim, false, Trainers,
            Carry.Backpack, Scale: 0.97f),
        new("PersonOffice", Olive, Black, HairStyle.Short, new Color(0.9f, 0.92f, 0.96f), true, Charcoal, false, Leather,
            Carry.ShoulderBag, Jacket: new Color(0.16f, 0.18f, 0.26f), Scale: 1.03f),
        new("PersonSummer", Fair, Blond, HairStyle.Long, new Color(0.98f, 0.78f, 0.2f), false, new Color(0.25f, 0.55f, 0.65f), true, Trainers,
            Scale: 0.95f, Build: 0.92f),
        new("PersonRetired", Light, Grey, HairStyle.Bald, new Color(0.45f, 0.55f, 0.4f), true, Khaki, false, Leather,
            Jacket: new Color(0.5f, 0.38f, 0.28f), Build: 1.08f),
        new("PersonCap", Dark, Black, HairStyle.Cap, new Color(0.2f, 0.62f, 0.35f), false, Charcoal, false, Trainers,
            CapColor: new Color(0.85f, 0.85f, 0.88f), Scale: 1.04f),
        new("PersonBusiness", Brown, Black, HairStyle.Bun, new Color(0.95f, 0.95f, 0.95f), true, new Color(0.12f, 0.14f, 0.2f), true, Black,
            Carry.ShoulderBag, Jacket: new Color(0.12f, 0.14f, 0.2f), Scale: 0.98f, Build: 0.93f),
        new("PersonHoodie", Olive, Auburn, HairStyle.Short, new Color(0.5f, 0.3f, 0.62f), true, Denim, false, new Color(0.85f, 0.3f, 0.2f),
            Carry.Backpack, Build: 1.02f),
        new("PersonFlorals", Dark, Black, HairStyle.Long, new Color(0.95f, 0.5f, 0.6f), false, new Color(0.92f, 0.88f, 0.8f), true, Leather,
            Scale: 0.96f, Build: 0.94f),
    ];

    /// <summary>
    /// Police adds the vest, belt and badge to the body, but the cap's badge and band are drawn
    /// only within the Cap hair style, so an officer needs both settings.
    /// </summary>
    public static readonly ImmutableArray<PersonLook> PoliceLooks =
    [
        new("PoliceOfficer", Light, Chestnut, HairStyle.Cap, new Color(0.1f, 0.13f, 0.24f), true, new Color(0.08f, 0.1f, 0.18f), false, Black,
            CapColor: new Color(0.08f, 0.1f, 0.18f), Scale: 1.04f, Build: 1.06f, Police: true),
        new("PoliceOfficerB", Brown, Black, HairStyle.Cap, new Color(0.1f, 0.13f, 0.24f), true, new Color(0.08f, 0.1f, 0.18f), false, Black,
            CapColor: new Color(0.08f, 0.1f, 0.18f), Scale: 0.98f, Police: true),
    ];

    // Built once, under the lazy's lock: levels load on many threads at once.
    private static readonly Lazy<IReadOnlyList<Prefab>> _all = new(() => templates(Looks));
    private static readonly Lazy<IReadOnlyList<Prefab>> _police = new(() => templates(PoliceLooks));

    /// <summary>The townspeople: passengers at stops and people placed in the city.</summary>
    public static IReadOnlyList<Prefab> All => _all.Value;

    /// <summary>Officers for the police-crash scene.</summary>
    public static IReadOnlyList<Prefab> Police => _police.Value;

    /// <summary>
    /// The spread runs the query once and stores the result in the order of the looks. A bare
    /// Select would create new prefabs at each enumeration.
    /// </summary>
    private static IReadOnlyList<Prefab> templates(IEnumerable<PersonLook> looks) =>
        [.. looks.Select(l => new Prefab(l.Name, () => PersonBuilder.Build(l)))];
}
