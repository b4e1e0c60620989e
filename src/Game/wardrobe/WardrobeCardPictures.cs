using System.Diagnostics;
using System.Numerics;
using PoseParty.Engine;
using Stylora.CharacterNamespace.Shared;
using Stylora.CharacterNamespace.Shared.Enums;

namespace PoseParty.Game.Wardrobe;

/// <summary>
/// The pictures on the wardrobe's cards, drawn by the game from the real dancer and stages: each outfit worn by the
/// dancer, each piece close up on the dancer, each stage's own meshes. They are drawn once, the first time the shop
/// opens, and kept for the run (the UI scene that holds the shop is rebuilt every level; the pictures are not).
/// </summary>
public sealed class WardrobeCardPictures
{
    public const int Width = 256;
    public const int Height = 226;

    /// <summary>The outfit under every piece's close-up, and under the preview when nothing is worn.</summary>
    public const string BaseOutfit = "Character1";

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture> _textures = new(StringComparer.Ordinal);

    /// <summary>The pictures of the run.</summary>
    public static WardrobeCardPictures Current => Runtime.Current.GetService<WardrobeCardPictures>();

    public bool Drawn { get; private set; }

    /// <summary>How long drawing them took and how much it allocated, for the report of the first open.</summary>
    public TimeSpan DrawTime { get; private set; }

    public long DrawBytes { get; private set; }

    public Sprite? SpriteOf(string itemId) => _sprites.GetValueOrDefault(itemId);

    public RenderTexture? TextureOf(string itemId) => _textures.GetValueOrDefault(itemId);

    /// <summary>Where the studio camera stands for a card, as (point looked at, distance in front, lift above it).</summary>
    public static (Vector3 Target, float Distance, float Lift) Framing(WardrobeCard card, bool stage) => stage
        ? (new Vector3(0f, 1.2f, -2.2f), 11.7f, -1.1f)
        : card.group switch
        {
            CustomizationType.Hair => (new Vector3(0f, 1.68f, 0f), 1.15f, 0.08f),
            CustomizationType.Glasses => (new Vector3(0f, 1.62f, 0f), 0.75f, 0f),
            CustomizationType.Shirt => (new Vector3(0f, 1.22f, 0f), 1.5f, 0.05f),
            CustomizationType.Pants => (new Vector3(0f, 0.62f, 0f), 2.1f, 0.1f),
            CustomizationType.Shoe => (new Vector3(0f, 0.09f, 0f), 0.85f, 0.3f),
            _ => (new Vector3(0f, 0.95f, 0f), 3.3f, 0.1f),
        };

    /// <summary>
    /// Draws every card of the lists through the studio camera: the dancer is dressed per card (the podium held still),
    /// a stage's view is its template with the podium hidden. The caller dresses the dancer again afterwards.
    /// </summary>
    public void Draw(WardrobeShop shop, IReadOnlyList<WardrobeCardList?> shelves)
    {
        if (Drawn || shop.studioCamera is not { } camera || shop.previewDancer is not { } dancer)
        {
            return;
        }

        var clock = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var podium = shop.podium;
        var turn = podium?.localRotation ?? Quaternion.Identity;
        if (podium is not null)
        {
            podium.localRotation = Quaternion.Identity;
        }

        var fog = RenderSettings.fog;
        RenderSettings.fog = false; // a card shows the item, not the fog of the level it was first opened in
        var background = camera.backgroundColor;
        // The card shows the item alone: the podium's own meshes (not the dancer on it) stay out of the pictures.
        var podiumMeshes = new List<MeshRenderer>();
        for (var i = 0; podium is not null && i < podium.childCount; i++)
        {
            if (podium.GetChild(i).GetComponent<MeshRenderer>() is { enabled: true } mesh)
            {
                mesh.enabled = false;
                podiumMeshes.Add(mesh);
            }
        }

        try
        {
            for (var s = 0; s < shelves.Count; s++)
            {
                if (shelves[s] is not { } list)
                {
                    continue;
                }

                foreach (var card in list.cards)
                {
                    if (card is not null && !_textures.ContainsKey(card.itemId))
                    {
                        DrawCard(shop, camera, dancer, card, ReferenceEquals(list, shop.Stages));
                    }
                }
            }
        }
        finally
        {
            RenderSettings.fog = fog;
            foreach (var mesh in podiumMeshes)
            {
                mesh.enabled = true;
            }

            camera.backgroundColor = background;
            camera.targetTexture = null;
            if (podium is not null)
            {
                podium.localRotation = turn;
            }

            podium?.sceneObject.SetActive(true);
            shop.ShowStage(null);
        }

        Drawn = true;
        DrawTime = clock.Elapsed;
        DrawBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    private void DrawCard(WardrobeShop shop, Camera camera, CharacterCustomizer dancer, WardrobeCard card, bool stage)
    {
        camera.backgroundColor = shop.outfitBackdrop;
        if (stage)
        {
            var view = shop.ShowStage(card.itemId);
            if (view is null)
            {
                return;
            }

            camera.backgroundColor = view.sky;
            shop.podium?.sceneObject.SetActive(false);
        }
        else
        {
            shop.ShowStage(null);
            shop.podium?.sceneObject.SetActive(true);
            if (card.IsPiece)
            {
                WearWornOutfit.Dress(dancer, BaseOutfit);
                WornPieces.Show(dancer, card.group, card.itemId);
            }
            else if (!WearWornOutfit.Dress(dancer, card.itemId))
            {
                return;
            }
        }

        var (target, distance, lift) = Framing(card, stage);
        var root = shop.preview is { } preview ? preview.transform : camera.transform.parent;
        var origin = root?.position ?? Vector3.Zero;
        camera.transform.position = origin + target + new Vector3(0f, lift, distance);
        camera.transform.LookAt(origin + target);
        var texture = new RenderTexture(Width, Height, 24) { name = "Card " + card.itemId };
        camera.targetTexture = texture;
        Graphics.Render(camera);
        _textures[card.itemId] = texture;
        _sprites[card.itemId] = Sprite.Create(texture, new Rect(0, 0, Width, Height), new Vector2(0.5f, 0.5f));
    }
}
