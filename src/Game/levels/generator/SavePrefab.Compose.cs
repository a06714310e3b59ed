/*
 * Lays one level as a chain of modules whose slots are 30 units apart, stores it and destroys the
 * scene copy. putMaterialsInScene places the start piece, calls changeTheMaterialPosAndCreate once
 * per slot, then closes the chain with an end piece. Each slot's step reads and advances the
 * shared cursor: currentMaterialPos, currentDir, lastDir, lastColor and the left/right turn
 * allowances. The index range firstNum to secondNum (exclusive) and the budget colorChangedLimited
 * must be set beforehand, as BuildBatch does. Random draws come in a fixed order, so adding,
 * removing or reordering one changes what a seed builds from there on.
 */
using System.Globalization;
using System.Numerics;
using Huedasher.Engine;

namespace Huedasher.Game;

public partial class SavePrefab
{
    /// <summary>Builds, stores and discards one level of <paramref name="materialNum"/> modules.</summary>
    public void putMaterialsInScene(int materialNum)
    {
        // Kept because CreatePrefab raises levelStartNum before StoreLevel needs this level's
        // number.
        int n = levelStartNum;
        var root = Scene.CreateObject(saveAs != null ? saveAs[(saveAs.LastIndexOf('/') + 1)..] : levelRootPrefix + n.ToString(CultureInfo.InvariantCulture));
        lastLevelColorChanges = 0;
        placedModules.Clear();

        var start = Place(firstPath, root, new Vector3(0f, 0f, -SlotLength), 0f);
        // The level controller looks for "bornPos" directly under the level root.
        var born = start?.Transform.Find("bornPos");
        // Without a spawn point the level is still built and stored; only a warning tells of it.
        if (born != null) born.SetParent(root.Transform, true);
        else Report($"'{firstPath}' has no child 'bornPos'; level {n} cannot spawn a runner");
        currentDir = 0;
        PlaceWater(root, new Vector3(0f, -13f, -SlotLength), 0f);

        for (int iTemp = 0; iTemp < materialNum; iTemp++) changeTheMaterialPosAndCreate(root, iTemp);

        // The cursor now stands on the first free slot. Six modules without a turn fill z = 0 to
        // 150, so the end piece lands at z = 180 and the water beyond it at z = 210.
        var end = Rand(0, 1) == 0 ? finalPathR : finalPathY;
        var p = currentMaterialPos;
        Place(end, root, p, currentDir * 90f);
        var beyond = currentDir switch
        {
            1 => new Vector3(p.X + SlotLength, -15f, p.Z),
            -1 => new Vector3(p.X - SlotLength, -15f, p.Z),
            _ => new Vector3(p.X, -15f, p.Z + SlotLength),
        };
        PlaceWater(root, beyond, 0f);

        // Must precede StoreLevel, so that the stored template contains the level controller.
        CreatePrefab(root);
        StoreLevel(root, n);
        // Inactive first, so the level controller never starts (and spawns a runner) in the tool scene.
        root.SetActive(false);
        Destroy(root);

        // The next level starts from the origin, heading along +z, with both turns available
        // again. lastColor is not reset, so it carries over into the next level's first colour
        // choice.
        moduleCount = 0;
        currentDir = 0;
        lastDir = 0;
        left = right = true;
        currentMaterialPos = Vector3.Zero;
    }

    /// <summary>Chooses and places module number <paramref name="iTemp"/> at the next free slot, then advances the slot.</summary>
    public void changeTheMaterialPosAndCreate(GameObject levelScene, int iTemp)
    {
        var (x, y, z) = (currentMaterialPos.X, currentMaterialPos.Y, currentMaterialPos.Z);
        // Heads the way the runner enters this slot; a turn below changes only currentDir.
        lastDir = currentDir;
        int chosen = -1;
        bool isTurn = false, forced = false;
        var colorBefore = lastColor;

        if (iTemp % 2 == 1 && (left || right) && Rand(0, 8) >= 5)
        {
            // Each side can be taken once per level, so the second turn undoes the first:
            // currentDir stays within -1 to 1 and the track never doubles back towards the start.
            bool toLeft = left && right ? Rand(0, 1) == 0 : left;
            if (toLeft) { left = false; currentDir -= 1; }
            else { right = false; currentDir += 1; }
            var colour = Rand(0, 1) == 0 ? "y" : "r";
            chosen = FindTurnModule(toLeft ? "l" : "r", colour);
            // When no turn module matches, the heading has already changed and the side is spent,
            // so the straight module below follows the new heading.
            isTurn = chosen >= 0;
            if (!isTurn) Report($"no {(toLeft ? "left" : "right")}-turn module of colour '{colour}'; a straight module is laid in the new heading");
        }

        if (!isTurn)
        {
            // The level being built drives the chance: none below level 10, then one in six per ten levels.
            if (colorChangedLimited >= 1 && Rand(0, 5) > 5 - levelStartNum / 10)
            {
                chosen = getAvaliableColor();
                if (chosen >= 0)
                {
                    // The budget is charged only when a module was found; a failed search falls
                    // through to the normal draw.
                    forced = true;
                    colorChangedLimited--;
                    lastLevelColorChanges++;
                }
            }
            if (chosen < 0) chosen = DrawNormal();
            if (chosen < 0)
            {
                // Returning before the cursor advances leaves no gap: the next piece placed takes
                // this same position.
                Report($"index range {firstNum} to {secondNum - 1} holds no usable module; slot {iTemp} of level {levelStartNum} is left out");
                return;
            }
            // Field 3 is the colour the module leaves in; getAvaliableColor compares it with field
            // 2, the entry colour, of the candidates.
            lastColor = Field(materialNames[chosen], 3)!;
            Scene.Log.Debug(chosen.ToString(CultureInfo.InvariantCulture));
        }

        var name = materialNames[chosen];
        var side = Field(name, 1);
        // A turn piece is aligned with the heading it is entered by, the others with the current
        // one. A right turn from heading 0 gets yaw 0, and the straight module after it gets yaw
        // 90.
        float yaw = (side == "l" || side == "r" ? lastDir : currentDir) * 90f;
        // The height offset goes only into this module's position, not into the cursor, so offsets
        // don't add up along the track.
        var at = new Vector3(x, y + Scene.Random.Range(-1f, 1f), z);
        Place(materialPrefabs[chosen]!, levelScene, at, yaw);
        placedModules.Add(new PlacedModule(chosen, name, iTemp, isTurn, forced, colorBefore, at, yaw));
        moduleCount++;
        if (iTemp % 2 == 1) PlaceWater(levelScene, new Vector3(x, y - 15f, z), yaw);
        if (!isTurn) Decorate(levelScene, new Vector3(x, y, z), yaw);

        // Uses the heading after any turn: a right turn at (0, 0, 30) puts the next slot at (30,
        // 0, 30).
        if (currentDir != 0) x += currentDir * SlotLength;
        else z += SlotLength;
        currentMaterialPos = new Vector3(x, y, z);
    }

    /// <summary>An index in the range whose entry colour differs from <see cref="lastColor"/>; -1 (reported) when the range has none.</summary>
    public int getAvaliableColor()
    {
        int lo = Math.Max(firstNum, 0), hi = Math.Min(secondNum, materialPrefabs.Count);
        if (hi < secondNum) Report($"the library has {materialPrefabs.Count} entries, fewer than the range's end {secondNum}");
        bool any = false;
        // The loop below draws until something fits, so it ends only because this scan has proved
        // that a fitting entry exists.
        for (int i = lo; i < hi && !any; i++) any = Fits(i);
        if (!any)
        {
            Report($"index range {firstNum} to {secondNum - 1} has no module entering in a colour other than '{lastColor}'; no forced colour change");
            return -1;
        }
        while (true)
        {
            int index = Scene.Random.Range(firstNum, secondNum);
            if (Fits(index)) return index;
            // Entries of the wrong colour are redrawn silently, and indices past the library's end
            // were already reported above.
            if (index < materialPrefabs.Count && !IsUsable(index)) Report($"module library entry {index} cannot be placed; drawing again");
        }

        bool Fits(int i) => IsUsable(i) && Field(materialNames[i], 2) != lastColor;
    }

    /// <summary>A normal draw from the range; unusable entries are reported and drawn again.</summary>
    private int DrawNormal()
    {
        int lo = Math.Max(firstNum, 0), hi = Math.Min(secondNum, materialPrefabs.Count);
        bool any = false;
        for (int i = lo; i < hi && !any; i++) any = IsUsable(i);
        // Guards the endless loop below; the caller reports the empty range.
        if (!any) return -1;
        while (true)
        {
            int index = Scene.Random.Range(firstNum, secondNum);
            if (IsUsable(index)) return index;
            Report($"module library entry {index} cannot be placed; drawing again");
        }
    }

    /// <summary>The last turn module in library order for the side letter and colour, or -1.</summary>
    private int FindTurnModule(string side, string colour)
    {
        int found = -1;
        // Searches the whole library, not just the level's index range, and a later match replaces
        // an earlier one.
        for (int i = 0; i < materialPrefabs.Count; i++)
        {
            var name = materialNames[i];
            if (materialPrefabs[i] == null || IsEndOrStart(name)) continue;
            if (Field(name, 1) == side && Field(name, 2) == colour) found = i;
        }
        return found;
    }

    private GameObject? Place(string path, GameObject parent, Vector3 position, float yaw)
    {
        var template = Scene.Resources.LoadTemplate(path);
        if (template == null)
        {
            Report($"'{path}' is missing");
            return null;
        }
        return Place(template, parent, position, yaw);
    }

    private GameObject? Place(Template template, GameObject parent, Vector3 position, float yaw)
    {
        var go = Scene.Instantiate(template, parent.Transform);
        if (go == null) return null;
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return go;
    }

    private readonly List<MeshRenderer> waterRenderers = new();

    private void PlaceWater(GameObject parent, Vector3 position, float yaw)
    {
        var water = Place(WaterPath, parent, position, yaw);
        // Drawn before the null check, so a missing water template doesn't shift the random
        // sequence for the rest of the level.
        int k = Rand(1, 5);
        if (water == null) return;
        water.GetComponentsInChildren(waterRenderers);
        foreach (var r in waterRenderers) r.MaterialPath = WaterMaterialPath + k.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A frame over the track or a background piece to its left.</summary>
    private void Decorate(GameObject parent, Vector3 p, float yaw)
    {
        // True for 11 to 14 out of 0 to 14, so 4 in 15 modules get a frame and the rest a
        // background piece.
        if (Rand(0, 14) >= 11)
        {
            GameObject? frame;
            if (Rand(0, 1) == 1)
            {
                frame = Place(Rand(0, 1) == 0 ? backGroundKuangPath1 : backGroundKuangPath3, parent, p, yaw);
                int roll = Rand(0, 179);
                if (frame != null) frame.Transform.LocalEulerAngles = new Vector3(0f, yaw, roll);
            }
            else
            {
                // The coin toss happens only on the initial heading, giving 90 or -90; on a
                // sideways heading no number is drawn.
                float ringYaw = lastDir != 0 ? 0f : 90f - 180f * Rand(0, 1);
                frame = Place(backGroundKuangPath2, parent, p, 0f);
                int pitch = Rand(0, 179);
                if (frame != null) frame.Transform.LocalEulerAngles = new Vector3(pitch, ringYaw, -90f);
            }
            if (frame != null) frame.Transform.LocalPosition = p + new Vector3(0f, 4f, 0f);
            return;
        }
        Vector3 at;
        // Left is +z when heading +x, -z when heading -x and -x when heading +z. With lastDir 1, p
        // = (60, 0, 90), b = 4 and a = 20, the piece stands at (56, -15, 110).
        switch (lastDir)
        {
            case 1:
            {
                int b = Rand(4, 5);
                int a = Rand(18, 74);
                at = new Vector3(p.X - b, -15f, p.Z + a);
                break;
            }
            case -1:
            {
                int b = Rand(4, 5);
                int a = Rand(18, 74);
                at = new Vector3(p.X + b, -15f, p.Z - a);
                break;
            }
            default:
            {
                int a = Rand(18, 74);
                int b = Rand(4, 5);
                at = new Vector3(p.X - a, -15f, p.Z - b);
                break;
            }
        }
        var bg = Place(BackGroundPath, parent, at, 0f);
        int turn = Rand(0, 179);
        // Gives a uniform scale between 4.5 and 8.4, drawn even if the piece failed to load, to
        // keep the random sequence in step.
        float scale = Scene.Random.Range(1.5f, 2.8f) * 3f;
        if (bg == null) return;
        bg.Transform.LocalEulerAngles = new Vector3(0f, turn, 0f);
        bg.Transform.LocalScale = new Vector3(scale);
    }
}
