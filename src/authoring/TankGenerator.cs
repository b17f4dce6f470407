/*
 * Builds the JSON object tree of a tank from a recipe. Generate loads the recipe, reads it into a
 * TankRecipe and gives it to a Builder, whose constructor checks the proportions and works out the
 * few heights and offsets that the part methods share. Build then makes the main body with its
 * parts and sounds and puts it under the top object; tracks and the optional computer driver are
 * added to that finished tree. Components find each other by node names and by paths such as
 * "/MainBody/Turret_Base", so a renamed node needs the same change in each string that refers to
 * it.
 */
using System.Numerics;
using Marrowind.Tarvok;
using System.Text.Json.Nodes;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>
/// "tank": a tank template from a recipe. The top object carries the identity; its first child,
/// the main body, carries the hull's rigid body, drive and hull colliders, the road wheels,
/// sprockets and idlers on sprung mounts, the turret that traverses and the gun that elevates toward
/// the aiming controller's point, the gun sight and the shell spawner at the muzzle, and the camera rig.
/// </summary>
public sealed class TankGenerator : IContentGenerator
{
    public string Name => "tank";

    /// <summary>
    /// The recipe's top-level keys, handed to the reader along with the recipe. The last one comes
    /// from ScrollTrackBuilder itself, so that key is spelled in one place; a new recipe section
    /// needs its key added here.
    /// </summary>
    private static readonly string[] Keys = { "name", "paint", "hull", "wheels", "turret", "drive", "camera", "aiming", "gun", "damage", "ai", "enemy", "staticTrack", ScrollTrackBuilder.Key };

    public JsonObject Generate(JsonObject parameters, GeneratorContext context)
    {
        var (recipe, file, path) = RecipeReader.Load(parameters, context);
        var r = new RecipeReader(recipe, file, path, Keys);
        var t = TankRecipe.Read(r);
        // The constructor can fail the recipe, through the reader, before any node exists. The
        // steps below all edit the tree returned here, so they must come after it.
        var top = new Builder(t, r).Build();
        StaticTrackBuilder.Add(top, r, t);
        ScrollTrackBuilder.Add(top, t, r);
        // The driver is added only when the recipe asks for it, since the flag defaults to false.
        // AddComputerDriver takes the first child of the top object as the main body, so nothing
        // may be put in front of that child before this call.
        if (r.Flag("ai", false)) Builder.AddComputerDriver(top, t);
        return top;
    }

    /// <summary>Lays the tank out in a frame whose ground is y = 0 under the wheels at rest.</summary>
    private sealed class Builder
    {
        private readonly TankRecipe t;
        /// <summary>
        /// Height of the main body's origin above the ground. Body() subtracts it from each height
        /// given in the tank frame, so a part placed under the main body without Body() is measured
        /// from this origin and not from the ground.
        /// </summary>
        private readonly float bodyY;
        private readonly float hullTop;
        /// <summary>
        /// Height at which the narrow lower hull between the tracks ends and the full-width upper
        /// hull begins.
        /// </summary>
        private readonly float upperBottom;
        private readonly float wheelX;
        /// <summary>
        /// Distance from the tank's middle to the centre line of either track; callers multiply it
        /// by -1 for left and 1 for right.
        /// </summary>
        private readonly float glacisRun;
        private readonly JsonObject paint, second, dark, rubber, metal;

        public Builder(TankRecipe recipe, RecipeReader reader)
        {
            t = recipe;
            float r = t.WheelRadius;
            hullTop = t.Clearance + t.HullHeight;
            // The upper hull starts 0.15 above the tops of the road wheels, but at least 0.3 of
            // height is kept for it. With radius 0.35, clearance 0.45 and hull height 1.2 the roof
            // is at 1.65 and the result is min(0.85, 1.35) = 0.85; with height 0.6 the roof is at
            // 1.05 and the second limit wins with 0.75.
            upperBottom = MathF.Min(2f * r + 0.15f, hullTop - 0.3f);
            // Keeps the lower hull box more than 0.1 high, so Hull() never gets a flat or negative
            // size for it. Because of the 0.3 kept above, a hull height below 0.4 fails here
            // whatever the wheels.
            if (upperBottom <= t.Clearance + 0.1f) throw reader.Fail("the hull is too low for its wheels; raise its height or its clearance.", "hull");
            // Sets the outer edge of the track flush with the hull's side: width 3.2 and track 0.5
            // give 1.35, and half a track further out is 1.6, half the hull's width.
            wheelX = t.HullWidth / 2f - t.TrackWidth / 2f;
            // How far the sloped front plate reaches back from the nose. The glacis angle is
            // measured from the vertical, so 0 gives an upright plate, and 60 degrees over a
            // height of 0.8 gives 0.8 * 1.732 = 1.386. The cap of 30% of the hull's length keeps a
            // very flat angle from eating the roof; the plate is then steeper than the recipe
            // asks, which is why Hull() works its pitch out again from this run.
            glacisRun = MathF.Min((hullTop - upperBottom) * MathF.Tan(t.GlacisAngle * Maths.Deg2Rad), t.HullLength * 0.3f);
            // The hull's origin sits low, at its centre of mass, which keeps the tank on its tracks.
            bodyY = t.Clearance + 0.25f * t.HullHeight;
            float spacing = RoadWheelSpacing();
            // The limit is less than the wheel's diameter, so neighbouring wheels may overlap a
            // little: at radius 0.35 the centres must be at least 0.56 apart. A negative spacing,
            // where sprockets and idlers leave no room at all, fails here too.
            if (spacing < 1.6f * r) throw reader.Fail($"{t.RoadWheels} road wheels of radius {r} do not fit under a hull {t.HullLength} m long.", "wheels");
            paint = Json.Material(t.Paint, "camo");
            second = Json.Material(t.SecondPaint, "noise");
            dark = Json.Material(t.Dark, "white");
            rubber = Json.Material(new Color(0.08f, 0.08f, 0.08f), "white");
            metal = Json.Material(new Color(0.35f, 0.35f, 0.33f), "noise");
        }

        // A short wheel base against the track gauge lets the tank skid round on the spot.
        private float FirstRoadWheelZ => (t.HullLength / 2f - 2f * t.IdlerRadius - 0.15f) * t.WheelBase;

        /// <summary>
        /// Forward is positive z, so the last wheel is on the negative side. The sprocket's full
        /// diameter and a gap of 0.15 are taken off the hull's rear end before the wheel base share
        /// is applied: length 6, sprocket radius 0.35 and a share of 0.8 give (-3 + 0.7 + 0.15) *
        /// 0.8 = -1.72.
        /// </summary>
        private float LastRoadWheelZ => (-t.HullLength / 2f + 2f * t.SprocketRadius + 0.15f) * t.WheelBase;

        /// <summary>
        /// Divides by the number of gaps, one less than the number of wheels, so it holds for two
        /// wheels or more. From 1.8 to -1.72 with five wheels the spacing is 3.52 / 4 = 0.88.
        /// </summary>
        private float RoadWheelSpacing() => (FirstRoadWheelZ - LastRoadWheelZ) / (t.RoadWheels - 1);

        /// <summary>A position given in the tank frame, as a local position under the main body.</summary>
        private Vector3 Body(float x, float y, float z) => new(x, y - bodyY, z);

        public JsonObject Build()
        {
            var main = MainBody();
            // Must follow MainBody(), because it looks up the turret and gun nodes by name inside
            // the finished body and adds components to them.
            AddRunningSounds(main);
            var top = Json.Object(t.Name, Vector3.Zero, Vector3.Zero,
                new JsonObject { ["type"] = "ID_Settings_CS", ["Tank_ID"] = 1, ["Relationship"] = t.Enemy ? 1 : 0 },
                new JsonObject { ["type"] = "Special_Settings_CS", ["Attack_Multiplier"] = 1, ["Defence_Multiplier"] = 1 },
                RespawnController(),
                new JsonObject { ["type"] = "AI_Headquaters_Helper_CS" });
            if (t.Enemy) ((JsonArray)top["components"]!).Add(new JsonObject { ["type"] = "AssignTags" });
            // The main body goes in as the first child, the place where AddComputerDriver looks
            // for it.
            Json.ChildrenOf(top).Add(main);
            return top;
        }

        /// <summary>
        /// Hands a generated tank to the computer: settings on the top object, and under the hull the
        /// brain with its eye at the commander's height and its hand sensor across the front.
        /// </summary>
        public static void AddComputerDriver(JsonObject top, TankRecipe t)
        {
            ((JsonArray)top["components"]!).Add(new JsonObject { ["type"] = "AI_Settings_CS" });
            var main = (JsonObject)Json.ChildrenOf(top)[0]!;
            // This method is static and has no Builder to ask, so it repeats the constructor's
            // formula for bodyY. The share of 0.25 must be changed in both places, or the eye ends
            // up at the wrong height.
            float bodyY = t.Clearance + 0.25f * t.HullHeight;
            // The turret box ends 0.1 above the turret's nominal height, so the eye sits 0.4 over
            // its roof. With clearance 0.45, hull 1.2 and turret 0.8 it is at 2.95 above the
            // ground, or 2.2 above the main body's origin at 0.75.
            float eyeY = t.Clearance + t.HullHeight + t.TurretHeight + 0.5f - bodyY;
            var brain = Json.Object("AI", Vector3.Zero, Vector3.Zero, new JsonObject { ["type"] = "AI_CS", ["Obstacle_Prefab"] = "AI_Escape_Obstacle" });
            // The box is 1 deep and centred 0.5 ahead of the nose, so its rear face touches the
            // front of the hull and it reaches 1 forward. Its height is centred on the main body's
            // origin, not on the middle of the hull, so it hangs lower than the hull does.
            var hand = Json.Object("AI_Hand", new Vector3(0f, 0f, t.HullLength / 2f + 0.5f), Vector3.Zero,
                new JsonObject { ["type"] = "BoxCollider", ["Size"] = Json.Vec(new Vector3(t.HullWidth, t.HullHeight, 1f)) },
                new JsonObject { ["type"] = "AI_Hand_CS" });
            Json.ChildrenOf(brain).Add(Json.Object("AI_Eye", new Vector3(0f, eyeY, 0f), Vector3.Zero));
            Json.ChildrenOf(brain).Add(hand);
            Json.ChildrenOf(main).Add(brain);
        }

        private JsonObject MainBody()
        {
            float r = t.WheelRadius;
            // The node stands at bodyY and is not turned, so its children share the tank frame's
            // axes and differ from it only by that height. The name is part of the reference paths
            // used by the joints, the emitters, the cameras and the damage centre.
            var main = Json.Object("MainBody", new Vector3(0f, bodyY, 0f), Vector3.Zero,
                new JsonObject
                {
                    ["type"] = "Rigidbody",
                    ["Mass"] = t.HullMass,
                    ["AngularDrag"] = 0.5f,
                },
                new JsonObject
                {
                    ["type"] = "MainBody_Setting_CS",
                    ["Body_Mass"] = t.HullMass,
                    ["SIC"] = 8,
                    ["Soft_Landing_Flag"] = true,
                    ["Landing_Drag"] = 20,
                    ["Landing_Time"] = 1.0f,
                    ["Mass_Center_Zero"] = true,
                },
                Drive(),
                Aiming(),
                DamageCentre(),
                new JsonObject { ["type"] = "UI_Aim_Marker_Control_CS" },
                new JsonObject { ["type"] = "UI_Hit_Marker_Control_CS" },
                new JsonObject { ["type"] = "UI_Lead_Marker_Control_CS", ["Right_Sprite"] = "Crosshair:64", ["Wrong_Sprite"] = "Circle:16" });
            main["layer"] = Layer_Settings_CS.Body_Layer;
            var children = Json.ChildrenOf(main);
            foreach (var part in Hull()) children.Add(part);
            // Road wheels and sprockets are marked as driven, idlers are not. The radius given to
            // each group must be the one its wheels are built with, since it is passed separately
            // to both.
            children.Add(WheelGroup("Road_Wheels", true, r, RoadWheels()));
            // The sprocket's rear edge stays 0.05 inside the hull's rear end: length 6 and radius
            // 0.35 put the centre at -2.6. Its height builds on the road wheel's radius, so it
            // hangs above the road wheels' axles; the idlers do the same at the front, 0.05 lower.
            children.Add(WheelGroup("Sprockets", true, t.SprocketRadius, Pair("Sprocket", t.SprocketRadius, -t.HullLength / 2f + t.SprocketRadius + 0.05f, r + 0.3f, sprung: false)));
            children.Add(WheelGroup("Idlers", false, t.IdlerRadius, Pair("Idler", t.IdlerRadius, t.HullLength / 2f - t.IdlerRadius - 0.05f, r + 0.25f, sprung: false)));
            children.Add(Turret());
            foreach (var emitter in Emitters()) children.Add(emitter);
            children.Add(CommanderPoint());
            children.Add(CameraRig());
            foreach (var group in TrackColliders()) children.Add(group);
            // Runs once the hull parts are in the list, since it finds them there by name.
            WireHullReceivers(children);
            return main;
        }

        /// <summary>
        /// Ray_Distance follows the ride height: it is the origin's height above the ground plus
        /// 0.6, so an origin at 0.75 gives 1.35. Downforce is switched on only for a positive
        /// value, so a recipe turns it off with zero.
        /// </summary>
        private JsonObject Drive() => new()
        {
            ["type"] = "Drive_Control_CS",
            ["Torque"] = t.Torque,
            ["Max_Speed"] = t.MaxSpeed,
            ["Turn_Brake_Drag"] = t.TurnBrakeDrag,
            ["Switch_Direction_Lag"] = 0.5f,
            ["Allow_Pivot_Turn"] = t.AllowPivotTurn,
            ["Pivot_Turn_Rate"] = t.PivotTurnRate,
            ["Acceleration_Flag"] = true,
            ["Acceleration_Time"] = t.AccelerationTime,
            ["Deceleration_Time"] = t.DecelerationTime,
            ["Acceleration_Curve"] = Ramp(),
            ["Torque_Limitter"] = false,
            ["Max_Slope_Angle"] = 45,
            ["Parking_Brake_Velocity"] = 0.5f,
            ["Parking_Brake_Angular_Velocity"] = 0.1f,
            ["Use_AntiSlip"] = true,
            ["Ray_Distance"] = MathF.Round(bodyY + 0.6f, 3),
            ["Use_Downforce"] = t.Downforce > 0f,
            ["Downforce"] = t.Downforce,
            ["Downforce_Curve"] = Ramp(),
        };

        /// <summary>
        /// A straight line from 0 to 1. The four numbers of a key are time, value, incoming and
        /// outgoing tangent, the order RecoilBrake() writes. Each call builds a new object because
        /// a JSON node can have only one parent and Drive() needs the curve twice.
        /// </summary>
        private static JsonObject Ramp() => new()
        {
            ["keys"] = new JsonArray(new JsonArray(0, 0, 1, 1), new JsonArray(1, 1, 1, 1)),
        };

        private IEnumerable<JsonObject> Hull()
        {
            // Fits between the tracks with 0.05 to spare on each side: 3.2 wide with tracks of 0.5
            // leaves 2.1.
            float lowerWidth = t.HullWidth - 2f * t.TrackWidth - 0.1f;
            float lowerHeight = upperBottom - t.Clearance;
            float upperHeight = hullTop - upperBottom;
            float upperLength = t.HullLength - glacisRun;
            yield return Collider(Json.Box("Hull_Lower", Body(0f, t.Clearance + lowerHeight / 2f, 0f), Vector3.Zero,
                new Vector3(lowerWidth, lowerHeight, t.HullLength), second, 0.06f, true));
            // The box is shorter by the glacis run and moved back by half of it, so its rear stays
            // flush with the hull's end and only the front makes room for the plate. With length 6
            // and run 1.386 it spans from -3 to 1.614.
            yield return Collider(Json.Box("Hull_Upper", Body(0f, upperBottom + upperHeight / 2f, -glacisRun / 2f), Vector3.Zero,
                new Vector3(t.HullWidth, upperHeight, upperLength), paint, 0.05f, true));
            // The sloped front plate, rising from the nose back to the hull roof.
            float plate = MathF.Sqrt(upperHeight * upperHeight + glacisRun * glacisRun);
            // The plate's angle from the horizontal, the complement of the recipe's glacis angle
            // as long as the run was not capped: height 0.8 over run 1.386 gives 30 degrees for a
            // glacis of 60, and a plate 1.6 long.
            float pitch = MathF.Atan2(upperHeight, glacisRun) * Maths.Rad2Deg;
            // Centred halfway between the nose and the front of the upper box, so the slope closes
            // the gap between them. GlacisArmour() later reads this part's collider size, and
            // WireHullReceivers() knows it by this name.
            yield return Collider(Json.Box("Glacis", Body(0f, upperBottom + upperHeight / 2f, t.HullLength / 2f - glacisRun / 2f), new Vector3(pitch, 0f, 0f),
                new Vector3(t.HullWidth, 0.14f, plate), paint, 0.03f, true));
            // From here on the hull parts are only for show: they are made without a collider and
            // do not go through Collider(), so they take no hits and get no receiver.
            yield return Json.Box("Engine_Deck", Body(0f, hullTop + 0.05f, -t.HullLength * 0.32f), Vector3.Zero,
                new Vector3(t.HullWidth * 0.6f, 0.1f, t.HullLength * 0.25f), second, 0.03f, false);
            for (int i = 0; i < 4; i++)
            {
                // The four bars lie between 0.22 and 0.40 of the hull's length behind the middle,
                // within the deck's 0.195 to 0.445. They are sunk slightly into the deck, whose
                // top is 0.1 above the roof, so that 0.025 of each stands out.
                yield return Json.Box($"Grille_{i}", Body(0f, hullTop + 0.11f, -t.HullLength * 0.22f - i * t.HullLength * 0.06f), Vector3.Zero,
                    new Vector3(t.HullWidth * 0.55f, 0.03f, 0.08f), dark, 0f, false);
            }
            foreach (var side in new[] { -1f, 1f })
            {
                string s = side < 0f ? "L" : "R";
                // The skirt hangs just clear of the hull's side. Being shortened by 0.6 of the
                // glacis run and moved back by 0.3 of it, it ends flush with the hull's rear and
                // stops short of the nose.
                yield return Json.Box($"Side_Skirt_{s}", Body(side * (t.HullWidth / 2f + 0.04f), upperBottom - 0.12f, -glacisRun * 0.3f), Vector3.Zero,
                    new Vector3(0.05f, 0.42f, t.HullLength - glacisRun * 0.6f), second, 0.015f, false);
                yield return Json.Box($"Track_Top_{s}", Body(side * wheelX, 2f * t.WheelRadius + 0.05f, 0f), Vector3.Zero,
                    new Vector3(t.TrackWidth, 0.07f, t.HullLength - 0.4f), rubber, 0.02f, false);
                // Cylinders stand along their local y axis, so a quarter turn about x lays them
                // along the hull. Exhaust_Smoke in Emitters() repeats this position, a little
                // further back, and must move with it.
                yield return Json.Object($"Exhaust_{s}", Body(side * t.HullWidth * 0.3f, hullTop - 0.15f, -t.HullLength / 2f - 0.08f), new Vector3(90f, 0f, 0f),
                    Json.Renderer(Json.CylinderMesh(0.09f, 0.3f, 12), dark));
                yield return Json.Object($"Headlight_{s}", Body(side * t.HullWidth * 0.36f, hullTop + 0.08f, t.HullLength / 2f - glacisRun - 0.1f), new Vector3(90f, 0f, 0f),
                    Json.Renderer(Json.CylinderMesh(0.1f, 0.14f, 12), Json.Material(new Color(0.85f, 0.85f, 0.7f), "white")));
            }
        }

        /// <summary>Hull parts with colliders share the hull's layer, so wheels pass through them.</summary>
        private static JsonObject Collider(JsonObject part)
        {
            // Changes the part in place and hands the same object back, so the call can wrap a
            // part where it is built.
            part["layer"] = Layer_Settings_CS.Body_Layer;
            return part;
        }

        private JsonObject WheelGroup(string name, bool driven, float radius, IEnumerable<JsonObject> wheels)
        {
            // The group stays at the main body's origin without a turn, because the wheels'
            // positions were already worked out for that frame; moving the group would shift each
            // wheel in it.
            var group = Json.Object(name, Vector3.Zero, Vector3.Zero, new JsonObject
            {
                ["type"] = "Drive_Wheel_Parent_CS",
                ["Drive_Flag"] = driven,
                ["Radius"] = radius,
                ["Use_BrakeTurn"] = true,
            });
            foreach (var w in wheels) Json.ChildrenOf(group).Add(w);
            return group;
        }

        private IEnumerable<JsonObject> RoadWheels()
        {
            float spacing = RoadWheelSpacing();
            for (int i = 0; i < t.RoadWheels; i++)
            {
                // Wheel 0 is the foremost and the numbers rise toward the rear; AddRunningSounds()
                // builds these names again to pick its middle pair. The centre's height equals the
                // radius, so the wheel just touches the ground at y = 0.
                foreach (var w in Pair($"RoadWheel_{i}", t.WheelRadius, FirstRoadWheelZ - i * spacing, t.WheelRadius, sprung: true)) yield return w;
            }
        }

        /// <summary>
        /// One wheel on each side, at the same height and distance along the hull. Mind that z
        /// comes before y in the arguments. The endings _L and _R are also used by the engine
        /// sound's references.
        /// </summary>
        private IEnumerable<JsonObject> Pair(string name, float radius, float z, float y, bool sprung)
        {
            yield return Wheel($"{name}_L", true, radius, z, y, sprung);
            yield return Wheel($"{name}_R", false, radius, z, y, sprung);
        }

        /// <summary>A wheel spins about its local y, which points outward on either side.</summary>
        private JsonObject Wheel(string name, bool isLeft, float radius, float z, float y, bool sprung)
        {
            float side = isLeft ? -1f : 1f;
            // A turn of 90 degrees about z points local y to the left, and -90 points it to the
            // right. An offset along positive y is therefore on the outer face on both sides, and
            // the hub and spokes need no case for the side. The sprung flag selects the joint and
            // the mass: wheels on plain axles weigh 0.8 of a road wheel.
            var wheel = Json.Object(name, Body(side * wheelX, y, z), new Vector3(0f, 0f, isLeft ? 90f : -90f),
                new JsonObject
                {
                    ["type"] = "Rigidbody",
                    ["Mass"] = sprung ? t.WheelMass : t.WheelMass * 0.8f,
                    ["AngularDrag"] = 0.05f,
                    ["MaxAngularVelocity"] = 50,
                },
                new JsonObject { ["type"] = "SphereCollider", ["Radius"] = radius, ["Friction"] = t.WheelFriction },
                sprung ? Suspension() : Axle(),
                new JsonObject { ["type"] = "Drive_Wheel_CS", ["Is_Left"] = isLeft },
                new JsonObject { ["type"] = "Fix_Shaking_Rotation_CS", ["Is_Left"] = isLeft },
                Json.Renderer(Json.CylinderMesh(radius * 0.86f, t.WheelWidth, 20), rubber));
            // A layer apart from the hull's, which is what lets wheels and hull colliders overlap
            // without pushing each other away.
            wheel["layer"] = Layer_Settings_CS.Wheels_Layer;
            var parts = Json.ChildrenOf(wheel);
            // The visible radii are shares of the collider's radius: 0.86 for the tyre, 0.72 for
            // the rim and 0.25 for the hub. At radius 0.35 the tyre is drawn at 0.301, so the
            // collider touches the ground about 0.05 before the drawn wheel would.
            parts.Add(Json.Object("Rim", new Vector3(0f, 0.02f, 0f), Vector3.Zero, Json.Renderer(Json.CylinderMesh(radius * 0.72f, t.WheelWidth + 0.02f, 20), paint)));
            parts.Add(Json.Object("Hub", new Vector3(0f, t.WheelWidth / 2f + 0.03f, 0f), Vector3.Zero, Json.Renderer(Json.CylinderMesh(radius * 0.25f, 0.08f, 12), metal)));
            // Two bars across the hub show the wheel turning.
            parts.Add(Json.Box("Spoke_A", new Vector3(0f, t.WheelWidth / 2f + 0.015f, 0f), Vector3.Zero, new Vector3(radius * 1.2f, 0.03f, 0.07f), dark, 0f, false));
            parts.Add(Json.Box("Spoke_B", new Vector3(0f, t.WheelWidth / 2f + 0.015f, 0f), Vector3.Zero, new Vector3(0.07f, 0.03f, radius * 1.2f), dark, 0f, false));
            // The name decides which wheels get teeth, so the prefix must match the one MainBody()
            // passes to Pair().
            if (name.StartsWith("Sprocket", StringComparison.Ordinal))
            {
                for (int i = 0; i < 6; i++)
                {
                    // Each bar runs through the wheel's centre and shows a tooth at both ends, so
                    // six bars 30 degrees apart, from 0 to 150, make twelve teeth. At 2.1 times
                    // the radius in length, each tip reaches 0.05 of the radius beyond the wheel.
                    float a = i * 30f;
                    parts.Add(Json.Box($"Tooth_{i}", Vector3.Zero, new Vector3(0f, a, 0f), new Vector3(radius * 2.1f, t.WheelWidth * 0.5f, 0.06f), metal, 0f, false));
                }
            }
            return wheel;
        }

        /// <summary>
        /// The road wheels' joint to the hull. The limits are uneven around the rest position: a
        /// travel of 0.3 allows from -0.105 to 0.3. Axis is the wheel's own y, the line it spins
        /// about.
        /// </summary>
        private JsonObject Suspension() => new()
        {
            ["type"] = "SuspensionJoint",
            ["ConnectedBody"] = Json.Ref("/MainBody", "Rigidbody"),
            ["TravelAxis"] = Json.Vec(Vector3.UnitY),
            ["Axis"] = Json.Vec(Vector3.UnitY),
            ["UseLimits"] = true,
            ["Limits"] = new JsonObject { ["Min"] = -t.Travel * 0.35f, ["Max"] = t.Travel },
            ["UseSpring"] = true,
            ["Spring"] = new JsonObject { ["Spring"] = t.SpringRate, ["Damper"] = t.Damper, ["TargetPosition"] = 0 },
        };

        /// <summary>
        /// For sprockets and idlers, which turn about the same axis as the road wheels but have no
        /// travel, so they keep their height against the hull.
        /// </summary>
        private static JsonObject Axle() => new()
        {
            ["type"] = "HingeJoint",
            ["ConnectedBody"] = Json.Ref("/MainBody", "Rigidbody"),
            ["Axis"] = Json.Vec(Vector3.UnitY),
        };

        /// <summary>
        /// Three nested nodes carry the gun's three movements: Turret_Base turns, Cannon_Base under
        /// it elevates, and Barrel_Base under that recoils. A part moves with the nodes above it,
        /// so where it is attached decides what it follows.
        /// </summary>
        private JsonObject Turret()
        {
            float tl = t.TurretLength, tw = t.TurretWidth, th = t.TurretHeight;
            var turretBase = Json.Object("Turret_Base", Body(0f, hullTop, t.TurretOffset), Vector3.Zero, Traverse());
            var parts = Json.ChildrenOf(turretBase);
            parts.Add(Json.Object("Turret_Ring", new Vector3(0f, 0.06f, 0f), Vector3.Zero, Json.Renderer(Json.CylinderMesh(tw * 0.42f, 0.12f, 24), second)));
            // The box starts 0.1 above the hull's roof, and the ring, 0.12 high, fills that gap.
            // The later offsets of 0.1 in this method come from the same lift.
            var shell = Collider(Json.Box("Turret", new Vector3(0f, th / 2f + 0.1f, 0f), Vector3.Zero, new Vector3(tw, th, tl), paint, MathF.Min(0.25f, th * 0.3f), true));
            // Index 0 stands for the single entry of Turret_Props in DamageCentre().
            AddReceiver(shell, TurretReceiver(0));
            parts.Add(shell);
            parts.Add(Json.Box("Bustle", new Vector3(0f, th * 0.55f + 0.1f, -tl / 2f - 0.25f), Vector3.Zero, new Vector3(tw * 0.8f, th * 0.6f, 0.5f), second, 0.06f, false));
            parts.Add(Json.Object("Cupola", new Vector3(-tw * 0.22f, th + 0.22f, -tl * 0.15f), Vector3.Zero, Json.Renderer(Json.CylinderMesh(0.32f, 0.26f, 16), second)));
            parts.Add(Json.Object("Hatch", new Vector3(tw * 0.22f, th + 0.13f, -tl * 0.1f), Vector3.Zero, Json.Renderer(Json.CylinderMesh(0.26f, 0.07f, 16), dark)));
            parts.Add(Json.Object("Antenna", new Vector3(tw * 0.35f, th + 1.0f, -tl * 0.4f), Vector3.Zero, Json.Renderer(Json.CylinderMesh(0.015f, 1.8f, 6), dark)));
            parts.Add(SideMarking(tw, th, tl));
            // The gun's pivot is level with the middle of the turret box and 0.25 ahead of its
            // front face. Distances along the barrel are counted from here.
            var cannonBase = Json.Object("Cannon_Base", new Vector3(0f, th * 0.5f + 0.1f, tl / 2f + 0.25f), Vector3.Zero, Elevation(), Trigger(),
                new JsonObject { ["type"] = "UI_Reloading_Circle_CS" });
            Json.ChildrenOf(cannonBase).Add(Json.Box("Mantle", new Vector3(0f, 0f, -0.1f), Vector3.Zero, new Vector3(tw * 0.42f, th * 0.72f, 0.32f), second, 0.06f, false));
            // Has no offset of its own, so barrel lengths start at the gun's pivot. The shell
            // spawner is placed under it and recoils with the barrel, while the mantle and the
            // sight hang from Cannon_Base and do not.
            var barrelBase = Json.Object("Barrel_Base", Vector3.Zero, Vector3.Zero, RecoilBrake());
            float length = t.BarrelLength, radius = t.BarrelRadius;
            var barrel = Json.ChildrenOf(barrelBase);
            // Centred at half its length, because the mesh extends both ways from its middle; its
            // rear end is then exactly at the pivot.
            barrel.Add(Json.Object("Barrel", new Vector3(0f, 0f, length / 2f), new Vector3(90f, 0f, 0f), Json.Renderer(Json.CylinderMesh(radius, length, 14), paint)));
            barrel.Add(Json.Object("Fume_Extractor", new Vector3(0f, 0f, length * 0.55f), new Vector3(90f, 0f, 0f), Json.Renderer(Json.CylinderMesh(radius * 1.45f, 0.5f, 14), paint)));
            barrel.Add(Json.Object("Muzzle", new Vector3(0f, 0f, length + 0.12f), new Vector3(90f, 0f, 0f), Json.Renderer(Json.CylinderMesh(radius * 1.8f, 0.4f, 14), dark)));
            barrel.Add(ShellSpawner());
            Json.ChildrenOf(cannonBase).Add(barrelBase);
            Json.ChildrenOf(cannonBase).Add(GunCamera());
            parts.Add(cannonBase);
            // Lies on the turret's axis at the same height as the pivot in CameraRig(), 1.2 above
            // the turret's nominal height; change the two together.
            parts.Add(Json.Object("Camera_Point_Third", new Vector3(0f, th + 1.2f, 0f), Vector3.Zero));
            return turretBase;
        }

        /// <summary>
        /// The commander's view stays with the hull: on the turret it would swing with the traverse that it
        /// steers, and the turret would chase its own aim point round for ever.
        /// </summary>
        private JsonObject CommanderPoint() =>
            Json.Object("Camera_Point_First", Body(-t.TurretWidth * 0.22f, hullTop + t.TurretHeight + 0.65f, t.TurretOffset - t.TurretLength * 0.15f), Vector3.Zero);

        private JsonObject Aiming() => new() { ["type"] = "Aiming_Control_CS" };

        private JsonObject Traverse()
        {
            var a = t.Aiming;
            var traverse = new JsonObject
            {
                ["type"] = "Turret_Horizontal_CS",
                ["Speed_Mag"] = a.TraverseSpeed,
                ["Acceleration_Time"] = a.TraverseAccelerationTime,
                ["Deceleration_Time"] = a.TraverseAccelerationTime,
            };
            // The limit keys are written only for a positive limit, and the same angle then serves
            // both sides. With zero they are left out, and the component keeps its own settings.
            if (a.TraverseLimit > 0f)
            {
                traverse["Limit_Flag"] = true;
                traverse["Max_Left"] = a.TraverseLimit;
                traverse["Max_Right"] = a.TraverseLimit;
            }
            return traverse;
        }

        private JsonObject Elevation()
        {
            var a = t.Aiming;
            return new JsonObject
            {
                ["type"] = "Cannon_Vertical_CS",
                ["Max_Elevation"] = a.MaxElevation,
                ["Max_Depression"] = a.MaxDepression,
                ["Speed_Mag"] = a.ElevationSpeed,
                ["Acceleration_Time"] = a.ElevationAccelerationTime,
                ["Deceleration_Time"] = a.ElevationAccelerationTime,
            };
        }

        /// <summary>
        /// The gun sight on the node that elevates, looking along the barrel from just above its muzzle:
        /// from further back the barrel itself would fill the narrow view.
        /// </summary>
        private JsonObject GunCamera()
        {
            var a = t.Aiming;
            // The sight is raised by at least 0.2, or by 2.5 barrel radii for a thick gun: radius
            // 0.06 gives 0.2 and radius 0.1 gives 0.25. That clears the muzzle piece, drawn at 1.8
            // radii and ending 0.32 past the barrel, while the sight stands 0.5 past it. Camera
            // and listener start disabled, so they do not compete with the main camera's.
            return Json.Object("Gun_Camera", new Vector3(0f, MathF.Max(0.2f, t.BarrelRadius * 2.5f), t.BarrelLength + 0.5f), Vector3.Zero,
                new JsonObject { ["type"] = "Camera", ["enabled"] = false, ["FieldOfView"] = a.SightMaxFov, ["NearClipPlane"] = 0.3f, ["FarClipPlane"] = 1500 },
                new JsonObject { ["type"] = "AudioListener", ["enabled"] = false },
                new JsonObject
                {
                    ["type"] = "Gun_Camera_CS",
                    ["Camera_Manager_Script"] = Json.Ref("/MainBody/Camera_Pivot", "Camera_Points_Manager_CS"),
                    ["Minimum_FOV"] = a.SightMinFov,
                    ["Maximum_FOV"] = a.SightMaxFov,
                },
                new JsonObject { ["type"] = "Reticle_Control_CS" },
                new JsonObject { ["type"] = "ReticleWheel_Control_CS" });
        }

        /// <summary>
        /// The side's colour on the turret: a band round its sides and a plate on its roof, seen from
        /// any side and from above; <see cref="Side_Marking_CS"/> paints them for the tank's side.
        /// </summary>
        private static JsonObject SideMarking(float tw, float th, float tl)
        {
            var white = Json.Material(new Color(1f, 1f, 1f), "white");
            // The height counts from the bottom of the turret box, hence the 0.1: a turret 0.8
            // high gives a band centred at 0.676 and 0.144 high. Each panel is 0.02 thick and
            // centred 0.01 outside its face, so it lies on the surface and is not buried in it.
            float y = th * 0.72f + 0.1f, band = th * 0.18f;
            var marking = Json.Object("Side_Marking", Vector3.Zero, Vector3.Zero, new JsonObject { ["type"] = "Side_Marking_CS" });
            var panels = Json.ChildrenOf(marking);
            panels.Add(Json.Box("Band_L", new Vector3(-tw / 2f - 0.01f, y, 0f), Vector3.Zero, new Vector3(0.02f, band, tl * 0.7f), white, 0f, false));
            panels.Add(Json.Box("Band_R", new Vector3(tw / 2f + 0.01f, y, 0f), Vector3.Zero, new Vector3(0.02f, band, tl * 0.7f), white, 0f, false));
            panels.Add(Json.Box("Band_Back", new Vector3(0f, y, -tl / 2f - 0.01f), Vector3.Zero, new Vector3(tw * 0.7f, band, 0.02f), white, 0f, false));
            panels.Add(Json.Box("Roof", new Vector3(tw * 0.05f, th + 0.11f, tl * 0.2f), Vector3.Zero, new Vector3(tw * 0.45f, 0.02f, tl * 0.3f), white, 0f, false));
            return marking;
        }

        /// <summary>Where shells leave the gun: past the muzzle, its forward axis along the barrel.</summary>
        private JsonObject ShellSpawner() =>
            Json.Object("Bullet_Generator", new Vector3(0f, 0f, t.BarrelLength + 0.35f), Vector3.Zero, ShellSpawnerComponents());

        /// <summary>
        /// Returns an array so the caller can pass it straight on as the node's components. The
        /// node itself is 0.35 past the barrel's end, just beyond the muzzle piece, which ends at
        /// 0.32. Prefabs and the muzzle flash are given by name.
        /// </summary>
        private JsonObject[] ShellSpawnerComponents()
        {
            var g = t.Gun;
            return new[]
            {
                new JsonObject
                {
                    ["type"] = "Bullet_Generator_CS",
                    ["AP_Bullet_Prefab"] = "AP_Shell",
                    ["HE_Bullet_Prefab"] = "HE_Shell",
                    ["MuzzleFire_Object"] = "Muzzle_Flash",
                    ["Attack_Point"] = g.ApAttack,
                    ["Attack_Point_HE"] = g.HeAttack,
                    ["Initial_Velocity"] = g.ApVelocity,
                    ["Initial_Velocity_HE"] = g.HeVelocity,
                    ["Life_Time"] = g.ShellLifeTime,
                    ["Offset"] = 0.5f,
                },
            };
        }

        /// <summary>The gun's trigger sits on the node that elevates, whose forward axis is the line of fire.</summary>
        private JsonObject Trigger() => new()
        {
            ["type"] = "Cannon_Fire_CS",
            ["Reload_Time"] = t.Gun.ReloadTime,
            ["Recoil_Force"] = t.Gun.RecoilForce,
        };

        /// <summary>
        /// The curve is copied key by key from the component's own default, so a change there
        /// reaches newly generated tanks without an edit here.
        /// </summary>
        private JsonObject RecoilBrake() => new()
        {
            ["type"] = "Recoil_Brake_CS",
            ["Total_Time"] = t.Gun.RecoilTime,
            ["Recoil_Length"] = t.Gun.RecoilLength,
            ["Motion_Curve"] = new JsonObject
            {
                ["keys"] = new JsonArray(Recoil_Brake_CS.Default_Curve().Keys.Select(k => (JsonNode)new JsonArray(k.Time, k.Value, k.InTangent, k.OutTangent)).ToArray()),
            },
        };

        /// <summary>Dust behind each track and smoke from each exhaust, thickening with the hull's speed.</summary>
        private IEnumerable<JsonObject> Emitters()
        {
            foreach (var side in new[] { -1f, 1f })
            {
                string s = side < 0f ? "L" : "R";
                // Half a turn about y points the emitter to the rear, and the -20 tilts it upward.
                // RateOverTime is 0 because the emission control next to it sets the rate.
                yield return Json.Object($"Track_Dust_{s}", Body(side * wheelX, 0.15f, -t.HullLength / 2f - 0.2f), new Vector3(-20f, 180f, 0f),
                    new JsonObject
                    {
                        ["type"] = "ParticleSystem",
                        ["Duration"] = 1,
                        ["Looping"] = true,
                        ["StartLifetime"] = 1.8f,
                        ["StartSpeed"] = 1.5f,
                        ["StartSize"] = 1.1f,
                        ["StartColor"] = Json.Colour(new Color(0.62f, 0.55f, 0.44f, 0.5f)),
                        ["ColorOverLifetime"] = Json.Colour(new Color(0.7f, 0.65f, 0.56f, 0f)),
                        ["SizeOverLifetime"] = new JsonObject { ["keys"] = new JsonArray(new JsonArray(0, 0.6f), new JsonArray(1, 2.6f)) },
                        ["RateOverTime"] = 0,
                        ["ShapeAngle"] = 30,
                        ["ShapeRadius"] = 0.3f,
                        ["Drag"] = 1,
                        ["MaxParticles"] = 120,
                    },
                    EmissionControl(maxVelocity: t.MaxSpeed, maxRate: 40f, perDistance: false));
                // The exhaust pipe ends 0.23 behind the hull, so smoke starting at 0.25 appears
                // just outside its mouth. With an idle share of 0.35 the control's curve is a
                // straight line from 0.35 to 1, with a slope of 0.65, whereas the dust has no idle
                // share and starts at 0.
                yield return Json.Object($"Exhaust_Smoke_{s}", Body(side * t.HullWidth * 0.3f, hullTop - 0.15f, -t.HullLength / 2f - 0.25f), new Vector3(-30f, 180f, 0f),
                    new JsonObject
                    {
                        ["type"] = "ParticleSystem",
                        ["Duration"] = 1,
                        ["Looping"] = true,
                        ["StartLifetime"] = 1.4f,
                        ["StartSpeed"] = 1.2f,
                        ["StartSize"] = 0.35f,
                        ["StartColor"] = Json.Colour(new Color(0.2f, 0.2f, 0.2f, 0.45f)),
                        ["ColorOverLifetime"] = Json.Colour(new Color(0.45f, 0.45f, 0.45f, 0f)),
                        ["SizeOverLifetime"] = new JsonObject { ["keys"] = new JsonArray(new JsonArray(0, 0.6f), new JsonArray(1, 3f)) },
                        ["RateOverTime"] = 0,
                        ["ShapeAngle"] = 10,
                        ["GravityModifier"] = -0.05f,
                        ["MaxParticles"] = 60,
                    },
                    EmissionControl(maxVelocity: t.MaxSpeed, maxRate: 14f, perDistance: false, idle: 0.35f));
            }
        }

        /// <summary>Scales the emitter with the hull's speed; an idle share keeps an engine smoking at a standstill.</summary>
        private static JsonObject EmissionControl(float maxVelocity, float maxRate, bool perDistance, float idle = 0f) => new()
        {
            ["type"] = "Emission_Control_CS",
            ["Reference_Rigidbody"] = Json.Ref("/MainBody", "Rigidbody"),
            ["Max_Velocity"] = maxVelocity,
            ["Emission_Type"] = perDistance ? 1 : 0,
            ["Curve"] = new JsonObject { ["keys"] = new JsonArray(new JsonArray(0, idle, 1 - idle, 1 - idle), new JsonArray(1, 1, 1 - idle, 1 - idle)) },
            ["Max_Rate"] = maxRate,
            ["Adjsut_Alpha"] = true,
            ["Standard_Light_Intensity"] = 1,
        };

        /// <summary>No respawns and no removal until a scene, a template or a spawn event says otherwise.</summary>
        private static JsonObject RespawnController() => new()
        {
            ["type"] = "Respawn_Controller_CS",
            ["Respawn_Times"] = 0,
            ["Auto_Respawn_Interval"] = 10,
            ["Remove_After_Death"] = false,
            ["Remove_Interval"] = 30,
        };

        /// <summary>The hit points, thresholds and effects of the tank's damage centre, with the main turret's entry.</summary>
        private JsonObject DamageCentre()
        {
            // Both tracks get the same hit points and share one threshold. Turret_Num must equal
            // the number of entries in Turret_Props, and the turret's receiver refers to its entry
            // by position. The wreck effect is placed at roof height, a quarter of the hull's
            // length behind the middle.
            var d = t.Damage;
            return new JsonObject
            {
                ["type"] = "Damage_Control_Center_CS",
                ["MainBody_HP"] = d.HullHp,
                ["Left_Track_HP"] = d.TrackHp,
                ["Right_Track_HP"] = d.TrackHp,
                ["MainBody_Damage_Threshold"] = d.HullThreshold,
                ["Track_Damage_Threshold"] = d.TrackThreshold,
                ["Repairable_Track"] = d.RepairableTrack,
                ["Track_Repairing_Time"] = d.RepairTime,
                ["Destroyed_Effect"] = "Wreck_Fire",
                ["Destroyed_Effect_Offset"] = Json.Vec(new Vector3(0f, hullTop - bodyY, -t.HullLength * 0.25f)),
                ["Turret_Num"] = 1,
                ["Turret_Props"] = new JsonArray(new JsonObject
                {
                    ["turretBaseTransform"] = Json.Ref("/MainBody/Turret_Base"),
                    ["hitPoints"] = d.TurretHp,
                    ["damageThreshold"] = d.TurretThreshold,
                    ["blowOff"] = d.BlowOff,
                    ["mass"] = d.TurretMass,
                    ["destroyedEffect"] = "Turret_Blast",
                }),
            };
        }

        private static void AddReceiver(JsonObject part, JsonObject receiver) => ((JsonArray)part["components"]!).Add(receiver);

        private static JsonObject TurretReceiver(int index) => new() { ["type"] = "Damage_Control_02_Turret_CS", ["Turret_Index"] = index };

        /// <summary>Every hull collider takes hits for the hull; an armoured glacis covers the front plate.</summary>
        private void WireHullReceivers(JsonArray children)
        {
            // The loop adds only to the parts' own components and children, never to the list it
            // walks, so the enumeration stays valid.
            foreach (var node in children)
            {
                var part = (JsonObject)node!;
                string name = (string)part["name"]!;
                // The names must match those given in Hull(). A new hull collider takes no hits
                // for the hull until its name is added here; wheels, turret and track colliders
                // are passed over.
                if (name is not ("Hull_Lower" or "Hull_Upper" or "Glacis")) continue;
                AddReceiver(part, new JsonObject { ["type"] = "Damage_Control_01_MainBody_CS" });
                // With no armour value the front plate keeps only the plain hull receiver added
                // above.
                if (name == "Glacis" && t.Damage.GlacisArmour > 0f) Json.ChildrenOf(part).Add(GlacisArmour(part));
            }
        }

        /// <summary>A shell-only plate a little proud of the glacis, scaling the armour-piercing hits on it.</summary>
        private JsonObject GlacisArmour(JsonObject glacis)
        {
            // The size is read back from the glacis's own collider, so the armour follows the
            // hull's dimensions without repeating the sums. First() throws if the part has no box
            // collider, so the glacis must be built with one.
            var size = ((JsonObject)((JsonArray)glacis["components"]!).First(c => (string)c!["type"]! == "BoxCollider")!)["Size"]!.AsArray();
            // The thickness grows from 0.14 to 0.2, and the node below is moved out by 0.03. The
            // inner faces then coincide at -0.07, and the whole extra 0.06 is on the outside,
            // where a shell meets the armour before the hull plate. As a child of the glacis it
            // takes on the slope.
            var plate = new Vector3((float)size[0]!, (float)size[1]! + 0.06f, (float)size[2]!);
            return Json.Object("Glacis_Armour", new Vector3(0f, 0.03f, 0f), Vector3.Zero,
                new JsonObject { ["type"] = "BoxCollider", ["Size"] = Json.Vec(plate) },
                new JsonObject { ["type"] = "Damage_Control_09_Armor_Collider_CS", ["Damage_Multiplier"] = t.Damage.GlacisArmour });
        }

        /// <summary>
        /// One shell-only collider along each track, authored under a group of its side; at creation
        /// it moves up to hang from the main body.
        /// </summary>
        private IEnumerable<JsonObject> TrackColliders()
        {
            foreach (var side in new[] { -1f, 1f })
            {
                string s = side < 0f ? "L" : "R";
                var group = Json.Object($"Track_Colliders_{s}", Vector3.Zero, Vector3.Zero);
                // Reaches from the ground to 0.1 above the road wheels: radius 0.35 gives 0.8,
                // centred at 0.4. In width it stands 0.02 proud of the track on either side, and
                // its length is that of the hull.
                float height = 2f * t.WheelRadius + 0.1f;
                Json.ChildrenOf(group).Add(Json.Object($"Track_Collider_{s}", Body(side * wheelX, height / 2f, 0f), Vector3.Zero,
                    new JsonObject { ["type"] = "BoxCollider", ["Size"] = Json.Vec(new Vector3(t.TrackWidth + 0.04f, height, t.HullLength)) },
                    new JsonObject { ["type"] = "Damage_Control_04_Track_Collider_CS", ["Track_Index"] = side < 0f ? 0 : 1 }));
                yield return group;
            }
        }

        /// <summary>
        /// The engine loop on its own node at the engine deck, measured on the middle road wheels, and a motor
        /// loop on the turret's traverse node and on the gun's elevation node.
        /// </summary>
        private void AddRunningSounds(JsonObject main)
        {
            // Whole-number division picks the middle wheel, counted from the front: five wheels
            // give number 2, the exact middle, and six give number 3, the first behind the middle.
            // The names must match those from RoadWheels() and Pair(), and the parent's name that
            // of the wheel group.
            string wheel = $"RoadWheel_{t.RoadWheels / 2}";
            Json.ChildrenOf(main).Add(Json.Object("Engine_Sound", Body(0f, hullTop - 0.3f, -t.HullLength * 0.3f), Vector3.Zero,
                Loop("engine", minDistance: 4f, maxDistance: 150f),
                new JsonObject
                {
                    ["type"] = "Sound_Control_Engine_CS",
                    ["Reference_Name_L"] = wheel + "_L",
                    ["Reference_Parent_Name_L"] = "Road_Wheels",
                    ["Reference_Name_R"] = wheel + "_R",
                    ["Reference_Parent_Name_R"] = "Road_Wheels",
                }));
            var turretBase = Named(Json.ChildrenOf(main), "Turret_Base");
            var cannonBase = Named(Json.ChildrenOf(turretBase), "Cannon_Base");
            foreach (var node in new[] { turretBase, cannonBase })
            {
                var components = (JsonArray)node["components"]!;
                // Loop() is called once per node, since one JSON object cannot sit in two
                // component lists.
                components.Add(Loop("motor", minDistance: 5f, maxDistance: 40f));
                components.Add(new JsonObject { ["type"] = "Sound_Control_Motor_CS", ["Max_Motor_Volume"] = 0.5f });
            }
        }

        /// <summary>
        /// A repeating sound that does not start by itself and begins at volume 0; the sound
        /// control component added beside it is there to run it.
        /// </summary>
        private static JsonObject Loop(string clip, float minDistance, float maxDistance) => new()
        {
            ["type"] = "AudioSource",
            ["Clip"] = clip,
            ["Loop"] = true,
            ["PlayOnAwake"] = false,
            ["Volume"] = 0,
            ["MinDistance"] = minDistance,
            ["MaxDistance"] = maxDistance,
        };

        /// <summary>
        /// Throws when no child has the name, so a renamed turret or gun node stops the generation
        /// instead of leaving a tank without its motor sounds.
        /// </summary>
        private static JsonObject Named(JsonArray children, string name) =>
            children.OfType<JsonObject>().First(c => (string?)c["name"] == name);

        private JsonObject CameraRig()
        {
            var pivotPosition = Body(0f, hullTop + t.TurretHeight + 1.2f, t.TurretOffset);
            // The quarter turn about y points the pivot's local x to the tank's rear, and the
            // camera hangs out along that axis. The 16 degrees about z raise this arm, so at a
            // distance of 10 the camera is about 9.6 behind the pivot and 2.8 above it.
            var pivot = Json.Object("Camera_Pivot", pivotPosition, new Vector3(0f, 90f, 16f),
                new JsonObject
                {
                    ["type"] = "Camera_Points_Manager_CS",
                    ["Main_Camera"] = Json.Ref("/MainBody/Camera_Pivot/Main_Camera", "Camera"),
                    ["Main_AudioListener"] = Json.Ref("/MainBody/Camera_Pivot/Main_Camera", "AudioListener"),
                    ["Camera_Points_Num"] = 2,
                    ["Camera_Points"] = new JsonArray
                    {
                        new JsonObject
                        {
                            // Camera_Points_Num above must equal the number of entries here. This
                            // first point's field of view of 38 and near plane of 0.3 are also the
                            // values Main_Camera is created with below, so keep them alike. The
                            // point rides on the turret, the second one on the hull.
                            ["Camera_Point"] = Json.Ref("/MainBody/Turret_Base/Camera_Point_Third"),
                            ["FOV"] = 38,
                            ["Clipping_Planes_Near"] = 0.3f,
                            ["Rotation_Type"] = 1,
                        },
                        new JsonObject
                        {
                            ["Camera_Point"] = Json.Ref("/MainBody/Camera_Point_First"),
                            ["FOV"] = 50,
                            ["Clipping_Planes_Near"] = 0.1f,
                            ["Rotation_Type"] = 2,
                            ["Enable_PopUp"] = false,
                            ["Enable_Avoid_Obstacle"] = false,
                        },
                    },
                },
                new JsonObject { ["type"] = "Camera_Rotation_CS", ["Main_Camera"] = Json.Ref("/MainBody/Camera_Pivot/Main_Camera", "Camera") },
                new JsonObject
                {
                    ["type"] = "Camera_PopUp_CS",
                    ["Main_Camera"] = Json.Ref("/MainBody/Camera_Pivot/Main_Camera", "Camera"),
                    ["PopUp_Length"] = 1.5f,
                    ["PopUp_Start_FOV"] = 30,
                    ["PopUp_Goal_FOV"] = 8,
                    ["Motion_Curve"] = new JsonObject { ["keys"] = new JsonArray(new JsonArray(0, 0, 0, 0), new JsonArray(1, 1, 0, 0)) },
                });
            // The -90 about y turns the camera back along the arm, so it looks at the pivot from
            // CameraDistance away. Both fields of view in the camera points, 38 and 50, lie within
            // the zoom range of 5 to 60.
            var camera = Json.Object("Main_Camera", new Vector3(t.CameraDistance, 0f, 0f), new Vector3(0f, -90f, 0f),
                new JsonObject { ["type"] = "Camera", ["enabled"] = false, ["FieldOfView"] = 38, ["NearClipPlane"] = 0.3f, ["FarClipPlane"] = 1200 },
                new JsonObject { ["type"] = "AudioListener", ["enabled"] = false },
                new JsonObject
                {
                    ["type"] = "Camera_Zoom_CS",
                    ["Main_Camera"] = Json.Ref("/MainBody/Camera_Pivot/Main_Camera", "Camera"),
                    ["Min_FOV"] = 5,
                    ["Max_FOV"] = 60,
                },
                new JsonObject { ["type"] = "Camera_Avoid_Obstacle_CS", ["Main_Camera"] = Json.Ref("/MainBody/Camera_Pivot/Main_Camera", "Camera") });
            // The camera has to hang from the pivot for the path
            // "/MainBody/Camera_Pivot/Main_Camera", used by the components above, to lead to it.
            Json.ChildrenOf(pivot).Add(camera);
            return pivot;
        }
    }
}
