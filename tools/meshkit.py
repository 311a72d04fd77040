"""A small modelling kit for the game's mesh files: rounded boxes, lathed solids, tubes, tori and
capsules, placed by transforms and merged into objects, written as Wavefront OBJ in the game's axes
(+X right, +Y up, +Z forward; faces counter-clockwise seen from outside).

Used by tools/gen_models.py; nothing here knows about any particular model.
"""
import math


def _sub(a, b): return (a[0] - b[0], a[1] - b[1], a[2] - b[2])
def _add(a, b): return (a[0] + b[0], a[1] + b[1], a[2] + b[2])
def _mul(a, k): return (a[0] * k, a[1] * k, a[2] * k)
def _dot(a, b): return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]
def _cross(a, b): return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def _norm(a):
    l = math.sqrt(_dot(a, a))
    return (0.0, 1.0, 0.0) if l < 1e-12 else (a[0] / l, a[1] / l, a[2] / l)


# ---- transforms: 3x3 matrix plus translation, applied to points (and the inverse transpose to normals)

def _matmul(a, b):
    return [[sum(a[i][k] * b[k][j] for k in range(3)) for j in range(3)] for i in range(3)]


def _apply(m, v):
    return (m[0][0] * v[0] + m[0][1] * v[1] + m[0][2] * v[2],
            m[1][0] * v[0] + m[1][1] * v[1] + m[1][2] * v[2],
            m[2][0] * v[0] + m[2][1] * v[1] + m[2][2] * v[2])


def rot(x=0.0, y=0.0, z=0.0):
    """Euler degrees as the game reads them: Z first, then X, then Y. +X tips +Y toward +Z."""
    def rx(d):
        c, s = math.cos(math.radians(d)), math.sin(math.radians(d))
        return [[1, 0, 0], [0, c, -s], [0, s, c]]

    def ry(d):
        c, s = math.cos(math.radians(d)), math.sin(math.radians(d))
        return [[c, 0, s], [0, 1, 0], [-s, 0, c]]

    def rz(d):
        c, s = math.cos(math.radians(d)), math.sin(math.radians(d))
        return [[c, -s, 0], [s, c, 0], [0, 0, 1]]
    return _matmul(ry(y), _matmul(rx(x), rz(z)))


def _align(d):
    """A rotation taking +Y onto direction d."""
    d = _norm(d)
    y = (0.0, 1.0, 0.0)
    c = _dot(y, d)
    if c > 0.999999:
        return [[1, 0, 0], [0, 1, 0], [0, 0, 1]]
    if c < -0.999999:
        return [[1, 0, 0], [0, -1, 0], [0, 0, -1]]
    ax = _norm(_cross(y, d))
    s = math.sqrt(1 - c * c)
    x, yy, z = ax
    t = 1 - c
    return [[t * x * x + c, t * x * yy - s * z, t * x * z + s * yy],
            [t * x * yy + s * z, t * yy * yy + c, t * yy * z - s * x],
            [t * x * z - s * yy, t * yy * z + s * x, t * z * z + c]]


class Mesh:
    """Corners with normals, and faces as lists of corner indices."""

    def __init__(self):
        self.p = []
        self.n = []
        self.f = []

    def corner(self, p, n):
        self.p.append(tuple(float(c) for c in p))
        self.n.append(_norm(n))
        return len(self.p) - 1

    def face(self, *idx):
        """A polygon; its winding is set from its corners' normals, so callers need not care."""
        pts = [self.p[i] for i in idx]
        area = (0.0, 0.0, 0.0)
        for i in range(1, len(pts) - 1):
            area = _add(area, _cross(_sub(pts[i], pts[0]), _sub(pts[i + 1], pts[0])))
        if _dot(area, area) < 1e-18:
            return
        normal = (0.0, 0.0, 0.0)
        for i in idx:
            normal = _add(normal, self.n[i])
        if _dot(area, normal) < 0:
            idx = tuple(reversed(idx))
        self.f.append(tuple(idx))

    def add(self, other):
        base = len(self.p)
        self.p += other.p
        self.n += other.n
        self.f += [tuple(i + base for i in f) for f in other.f]
        return self

    def moved(self, t=(0, 0, 0), r=None, s=None):
        """A copy scaled (per axis), then rotated (a rot() matrix), then moved."""
        s = (s, s, s) if isinstance(s, (int, float)) else (s or (1, 1, 1))
        m = r or [[1, 0, 0], [0, 1, 0], [0, 0, 1]]
        out = Mesh()
        inv = (1 / s[0], 1 / s[1], 1 / s[2])
        flip = s[0] * s[1] * s[2] < 0
        for p, n in zip(self.p, self.n):
            q = _add(_apply(m, (p[0] * s[0], p[1] * s[1], p[2] * s[2])), t)
            out.corner(q, _apply(m, (n[0] * inv[0], n[1] * inv[1], n[2] * inv[2])))
        out.f = [tuple(reversed(f)) if flip else f for f in self.f]
        return out

    def mirrored_x(self):
        return self.moved(s=(-1, 1, 1))


def merge(*meshes):
    out = Mesh()
    for m in meshes:
        out.add(m)
    return out


def rbox(half, r, center=(0, 0, 0), rotation=None, seg=None):
    """A box of half extents `half` with edges rounded to radius r (a bevel of `seg` steps; one for small ones)."""
    hx, hy, hz = half
    seg = seg or (1 if r < 0.004 else 2)
    r = min(r, hx * 0.98, hy * 0.98, hz * 0.98)
    inner = (hx - r, hy - r, hz - r)
    steps = [math.tan(math.radians(45.0 * (seg - k) / seg)) for k in range(seg)]  # 1 ... down to >0

    def coords(h, i):
        lo = [-i - r * t for t in steps] + [-i]
        hi = [i] + [i + r * t for t in reversed(steps)]
        return lo + hi

    m = Mesh()
    axes = [(0, 1, 2), (1, 2, 0), (2, 0, 1)]
    for a, b, c in axes:
        for sign in (-1, 1):
            ub = coords(half[b], inner[b])
            uc = coords(half[c], inner[c])
            grid = []
            for vb in ub:
                row = []
                for vc in uc:
                    p = [0.0, 0.0, 0.0]
                    p[a] = sign * half[a]
                    p[b] = vb
                    p[c] = vc
                    q = [max(-inner[k], min(inner[k], p[k])) for k in range(3)]
                    d = _norm(_sub(p, q))
                    pos = _add(q, _mul(d, r))
                    row.append(m.corner(pos, d))
                grid.append(row)
            for i in range(len(ub) - 1):
                for j in range(len(uc) - 1):
                    m.face(grid[i][j], grid[i + 1][j], grid[i + 1][j + 1], grid[i][j + 1])
    return m.moved(t=center, r=rotation)


def lathe(profile, seg=16, smooth=40.0, center=(0, 0, 0), rotation=None, arc=360.0, start=0.0):
    """Turns a profile of (radius, height) points about +Y. Joints sharper than `smooth` degrees stay hard."""
    segs = []
    for (r0, y0), (r1, y1) in zip(profile, profile[1:]):
        dr, dy = r1 - r0, y1 - y0
        if abs(dr) < 1e-12 and abs(dy) < 1e-12:
            continue
        segs.append(((r0, y0), (r1, y1), _norm((dy, -dr, 0))))
    m = Mesh()
    closed = abs(arc - 360.0) < 1e-6
    cols = seg if closed else seg + 1
    limit = math.cos(math.radians(smooth))

    def blend(a, b):
        return _norm(_add(a, b)) if _dot(a, b) >= limit else a

    for i, (p0, p1, nn) in enumerate(segs):
        n0 = blend(nn, segs[i - 1][2]) if i > 0 else nn
        n1 = blend(nn, segs[i + 1][2]) if i + 1 < len(segs) else nn
        rings = []
        for (r, y), (nr, ny, _) in ((p0, n0), (p1, n1)):
            ring = []
            for k in range(cols):
                a = math.radians(start + arc * k / seg)
                ca, sa = math.cos(a), math.sin(a)
                ring.append(m.corner((r * ca, y, r * sa), (nr * ca, ny, nr * sa)))
            rings.append(ring)
        for k in range(seg):
            k1 = (k + 1) % cols
            a, b, c, d = rings[0][k], rings[0][k1], rings[1][k1], rings[1][k]
            if p0[0] < 1e-9:
                m.face(a, c, d)
            elif p1[0] < 1e-9:
                m.face(a, b, c)
            else:
                m.face(a, b, c, d)
    return m.moved(t=center, r=rotation)


def cylinder(radius, length, seg=16, bevel=0.0, center=(0, 0, 0), axis=(0, 1, 0), r2=None):
    """A solid cylinder (or cone frustum with r2) along `axis`, centred, with optional bevelled rims."""
    r2 = radius if r2 is None else r2
    h = length / 2
    b = min(bevel, radius * 0.5, r2 * 0.5, h * 0.5)
    prof = [(0, -h), (radius - b, -h)]
    if b > 0:
        prof += [(radius, -h + b)]
    prof += [(r2, h - b)] if b > 0 else [(radius, -h), (r2, h)]
    if b > 0:
        prof += [(r2 - b, h)]
    prof += [(0, h)]
    return lathe(prof, seg, smooth=30.0).moved(t=center, r=_align(axis))


def tube(r_out, r_in, length, seg=16, center=(0, 0, 0), axis=(0, 1, 0), bevel=0.0):
    """A hollow pipe: outer wall, rims and the bore."""
    h = length / 2
    b = min(bevel, (r_out - r_in) * 0.45)
    prof = [(r_in, h), (r_in, -h), (r_out - b, -h)]
    if b > 0:
        prof += [(r_out, -h + b), (r_out, h - b)]
    else:
        prof += [(r_out, -h), (r_out, h)]
    prof += [(r_out - b, h), (r_in, h)]
    return lathe(prof, seg, smooth=30.0).moved(t=center, r=_align(axis))


def torus(R, r, seg=24, sides=8, center=(0, 0, 0), axis=(0, 1, 0), arc=360.0, start=0.0):
    """A ring about `axis` of major radius R and tube radius r (a part of it, from `start` degrees, for arc < 360)."""
    prof = [(R + r * math.cos(math.radians(a)), r * math.sin(math.radians(a))) for a in
            [-180 + 360.0 * k / sides for k in range(sides + 1)]]
    return lathe(prof, seg, smooth=60.0, arc=arc, start=start).moved(t=center, r=_align(axis))


def sphere(radius, seg=16, rings=10, center=(0, 0, 0), scale=(1, 1, 1)):
    prof = [(radius * math.sin(math.pi * k / rings), -radius * math.cos(math.pi * k / rings)) for k in range(rings + 1)]
    return lathe(prof, seg, smooth=80.0).moved(s=scale).moved(t=center)


def capsule(a, b, radius, seg=10, r_b=None):
    """A rounded rod from point a to point b (radius r_b at b when given)."""
    r_b = radius if r_b is None else r_b
    d = _sub(b, a)
    l = math.sqrt(_dot(d, d))
    prof = []
    n = 4
    for k in range(n + 1):
        t = -math.pi / 2 + math.pi / 2 * k / n
        prof.append((radius * math.cos(t), radius * math.sin(t)))
    for k in range(n + 1):
        t = math.pi / 2 * k / n
        prof.append((r_b * math.cos(t), l + r_b * math.sin(t)))
    return lathe(prof, seg, smooth=60.0).moved(t=a, r=_align(d))


def chain(points, radius, seg=8, radii=None):
    """Capsules along a polyline (fingers, straps)."""
    out = Mesh()
    radii = radii or [radius] * len(points)
    for i in range(len(points) - 1):
        out.add(capsule(points[i], points[i + 1], radii[i], seg, radii[i + 1]))
    return out


def write_obj(path, objects, header):
    """objects: list of (name, Mesh). One file, one `o` per object; indices count across the file."""
    lines = [f"# {line}" for line in header.splitlines()]
    base = 1
    for name, mesh in objects:
        lines.append(f"o {name}")
        for p in mesh.p:
            lines.append("v %s %s %s" % tuple(_fmt(c) for c in p))
        for n in mesh.n:
            lines.append("vn %s %s %s" % tuple(_fmt(c, 3) for c in n))
        for f in mesh.f:
            lines.append("f " + " ".join(f"{i + base}//{i + base}" for i in f))
        base += len(mesh.p)
    with open(path, "w") as fh:
        fh.write("\n".join(lines) + "\n")


def _fmt(c, places=4):
    s = f"{c:.{places}f}".rstrip("0").rstrip(".")
    return "0" if s in ("-0", "") else s
