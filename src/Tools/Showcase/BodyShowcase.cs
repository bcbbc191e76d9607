using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Kits;

namespace Brastow.Tools.Showcase;

/// <summary>
/// <c>brastow --scene BodyShowcase</c>: a line of soldiers and hostages, each held in one of the body's
/// animations (idle, walk, run, crouch, aim and fire, reload, throw, hit, a death, a kneeling hostage and
/// one being freed), seen from the front, to look at the poses without a fight.
/// </summary>
public static class BodyShowcase
{
    public const string SceneName = "BodyShowcase";

    public static void Register()
    {
        if (!SceneManager.Exists(SceneName)) SceneManager.Register(SceneName, 912, Build);
    }

    /// <summary>What each soldier of the line does.</summary>
    public enum Act { Idle, Walk, Run, Crouch, AimFire, Reload, Throw, Hit, Die, Kneel, Freed }

    public static void Build()
    {
        ShooterShowcase.Daylight(-45f, 35f);

        var ground = Primitive.Create(PrimitiveShape.Plane, "Ground", null,
            new Material(new Color(0.86f, 0.76f, 0.58f), TextureKind.Sand) { textureScale = new Vector2(0.3f) });
        ground.transform.localScale = new Vector3(6f, 1f, 6f);
        var floor = new GameObject("GroundCollider");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(80f, 1f, 80f);
        floor.AddComponent<BoxCollider>();

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 1.6f, 7.5f);
        camGo.transform.localEulerAngles = new Vector3(-4f, 0f, 0f);
        camGo.AddComponent<Camera>().fieldOfView = 55f;
        var orbit = camGo.AddComponent<Orbit>();

        var acts = Enum.GetValues<Act>();
        for (var i = 0; i < acts.Length; i++)
        {
            var x = (i - (acts.Length - 1) / 2f) * 1.25f;
            var hostage = acts[i] is Act.Kneel or Act.Freed;
            var go = hostage ? ShooterTemplates.BuildHostage("Hostage " + acts[i]) : ShooterTemplates.BuildSoldier(acts[i].ToString());
            go.transform.position = new Vector3(x, 0f, (i % 2) * -1.2f);
            // Facing the camera.
            go.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
            if (go.GetComponent<EnemyAI>() is { } ai) ai.enabled = false;
            go.AddComponent(new Director { act = acts[i], camera = camGo.transform });
            orbit.spots.Add(go.transform.position);
        }
    }

    /// <summary>
    /// Looks at the whole line from the front for 2 s, then visits each body in turn for 2 s from a three-quarter view
    /// (so <c>--screenshot-every 2 DIR</c> saves one picture per act), then shows the line from its left side.
    /// </summary>
    private sealed class Orbit : Component
    {
        public readonly List<Vector3> spots = new();
        private float _t;

        protected override void Update()
        {
            _t += Time.deltaTime;
            var visit = (int)MathF.Floor((_t - 2f) / 2f);
            if (_t < 2f || visit >= spots.Count)
            {
                var side = _t < 2f ? 0f : 70f * MathUtil.Deg2Rad;
                var (sin, cos) = MathF.SinCos(side);
                transform.position = new Vector3(-7.5f * sin, 1.6f, 7.5f * cos);
                transform.localEulerAngles = new Vector3(-4f, -side * MathUtil.Rad2Deg, 0f);
                return;
            }
            var spot = spots[visit] + new Vector3(0f, 1.05f, 0f);
            var eye = spot + new Vector3(-2.3f, 0.5f, 2.9f);
            var d = Vector3.Normalize(spot - eye);
            transform.position = eye;
            transform.localEulerAngles = new Vector3(MathF.Asin(d.Y) * MathUtil.Rad2Deg, MathF.Atan2(-d.X, -d.Z) * MathUtil.Rad2Deg, 0f);
        }
    }

    /// <summary>Holds one body in its act: moves it round a small circle, aims it at the camera, fires, reloads, hits.</summary>
    private sealed class Director : Component
    {
        public Act act;
        public Transform camera = null!;
        private BodyAnimator _body = null!;
        private Character _character = null!;
        private Vector3 _home;
        private float _t, _next;

        protected override void Start()
        {
            _body = GetComponent<BodyAnimator>()!;
            _character = GetComponent<Character>()!;
            _character.SetHitPoints(100000f);
            _home = transform.position;
            if (act == Act.Crouch) _body.stance = BodyStance.Crouch;
            if (act is Act.AimFire or Act.Reload or Act.Hit) _body.aiming = true;
        }

        protected override void Update()
        {
            var dt = Time.deltaTime;
            _t += dt;
            _body.aimAt = camera.position - new Vector3(0f, 0.5f, 0f);
            switch (act)
            {
                case Act.Walk or Act.Run or Act.Die:
                    Circle(act == Act.Run ? 4.2f : 2.2f);
                    if (act == Act.Die && _t > 1.6f && !_character.isDead)
                    {
                        _character.SetHitPoints(1f);
                        _character.TakeDamage(new DamageInfo(10f, transform.position + new Vector3(0f, 1.3f, 0f), camera.forward, null, impulse: 30f));
                    }
                    break;
                case Act.AimFire when _t >= _next:
                    _next = _t + 0.14f;
                    _body.Kick();
                    break;
                case Act.Reload when _body.weapon is { isReloading: false } w:
                    w.ammo = 0;
                    w.Reload();
                    break;
                case Act.Throw when _t >= _next:
                    _next = _t + 1.6f;
                    _body.Throw();
                    break;
                case Act.Hit when _t >= _next:
                    _next = _t + 1f;
                    var from = camera.position;
                    var at = transform.position + new Vector3(0f, 1.35f, 0f);
                    _character.TakeDamage(new DamageInfo(1f, at, Vector3.Normalize(at - from), null));
                    break;
                case Act.Freed when _t > 1.2f:
                    _body.Free();
                    break;
            }
        }

        /// <summary>Walks a circle of 0.8 m radius behind its spot, facing the way it goes.</summary>
        private void Circle(float speed)
        {
            var a = _t * speed / 0.8f;
            transform.position = _home + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a) - 1f) * 0.8f;
            var heading = new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
            transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-heading.X, -heading.Z));
        }
    }
}
