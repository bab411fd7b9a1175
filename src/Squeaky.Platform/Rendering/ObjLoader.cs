/*
 * Turns OBJ text into a mesh in one pass over the lines and one build step at the end. Every entry
 * point reaches a new parser, whose lists and current group, material and line number grow from
 * line to line and are not reset, so a parser serves a single run. Data lines append to raw lists;
 * a face line resolves its corners against what those lists hold so far, so the order of lines
 * matters. The vertex arrays are built only after the last line, because a smoothed normal needs
 * every face that touches its position. The first problem throws, and no partial mesh is returned.
 */
using System.Globalization;
using System.Numerics;

namespace Squeaky.Platform.Rendering;

/// <summary>
/// Reads polygon meshes from Wavefront OBJ text, strictly: anything it does not understand is an error naming the
/// file and line. Polygons are fanned into triangles, vertices are shared per (position, uv, normal) triple, each
/// <c>usemtl</c> starts a sub-mesh, missing normals are smoothed per position and missing UVs are zero.
/// Referenced files (<c>mtllib</c>) are never opened here; <see cref="Read"/> names them for the caller.
/// </summary>
public static class ObjLoader
{
    public static Mesh Load(string path)
    {
        // Only the last part of the path is passed on, so error messages and the mesh name carry
        // no directory.
        using var reader = File.OpenText(path);
        return Parse(reader, Path.GetFileName(path));
    }

    public static Mesh Parse(TextReader reader, string fileName) => Read(reader, fileName).Mesh;

    /// <summary>The mesh with the group and material of each triangle and the material files the text names.</summary>
    public static ObjModel Read(TextReader reader, string fileName) => new Parser(fileName).Run(reader);

    private sealed class Parser(string fileName)
    {
        /// <summary>
        /// Cannot clash with a real index, because Resolve returns only values from 0 up.
        /// </summary>
        private const int Missing = -1;

        private readonly List<Vector3> _positions = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<Vector3> _normals = [];
        /// <summary>
        /// Maps a corner's triple to its place in _vertices. The two grow together, so equal
        /// triples share a vertex, while one position with two UVs gives two vertices.
        /// </summary>
        private readonly Dictionary<(int Position, int Uv, int Normal), int> _vertexOf = [];
        private readonly List<(int Position, int Uv, int Normal)> _vertices = [];
        private readonly List<int> _indices = [];
        private readonly List<SubMesh> _subMeshes = [];
        /// <summary>
        /// Ranges into the comment-free line that was tokenized last, keyword first; they mean
        /// nothing for another string. The list is reused from line to line.
        /// </summary>
        private readonly List<Range> _tokens = [];
        private readonly List<int> _face = [];
        private readonly List<string> _groups = [];
        private readonly List<string> _materials = [];
        /// <summary>
        /// Gets one entry per triangle, in step with every three entries of _indices, as does
        /// _materialOfTriangle.
        /// </summary>
        private readonly List<int> _groupOfTriangle = [];
        private readonly List<int> _materialOfTriangle = [];
        private readonly List<string> _libraries = [];
        private int _group = -1;
        private int _material = -1;
        /// <summary>
        /// Counted in entries of _indices, not in triangles.
        /// </summary>
        private int _subMeshStart;
        private int _lineNumber;

        public ObjModel Run(TextReader reader)
        {
            while (reader.ReadLine() is { } line)
            {
                // Raised before the line is read, so the first line is reported as 1.
                _lineNumber++;
                ReadLine(line);
            }
            if (_indices.Count == 0) throw Error("the file has no faces");
            // No usemtl follows the last run of faces, so it has to be closed here or its
            // triangles would be in no sub-mesh.
            CloseSubMesh();
            return new ObjModel(Build(), _groups, [.. _groupOfTriangle], _materials, [.. _materialOfTriangle], _libraries);
        }

        /// <summary>The rest of the line after the keyword, as written (names may hold spaces).</summary>
        private string Rest(ReadOnlySpan<char> line) => line[_tokens[1].Start.Value..].Trim().ToString();

        /// <summary>
        /// Returns the index of a name, adding it on first use. With "a" and "b" known, "a" gives 0
        /// and a new "c" gives 2; case matters.
        /// </summary>
        private static int Named(List<string> names, string name)
        {
            var at = names.IndexOf(name);
            if (at >= 0) return at;
            names.Add(name);
            return names.Count - 1;
        }

        private void ReadLine(string text)
        {
            var line = text.AsSpan();
            var comment = line.IndexOf('#');
            // The cut comes before tokenizing, so the token ranges fit the shortened line that all
            // later slices use.
            if (comment >= 0) line = line[..comment];
            Tokenize(line);
            if (_tokens.Count == 0) return;

            var keyword = line[_tokens[0]];
            var arguments = _tokens.Count - 1;
            switch (keyword)
            {
                case "v":
                    RequireCount(keyword, arguments, 3, 3);
                    _positions.Add(new Vector3(Number(line, 1), Number(line, 2), Number(line, 3)));
                    break;
                case "vt":
                    // A third (depth) coordinate is allowed and unused.
                    RequireCount(keyword, arguments, 1, 3);
                    _uvs.Add(new Vector2(Number(line, 1), arguments >= 2 ? Number(line, 2) : 0));
                    break;
                case "vn":
                    RequireCount(keyword, arguments, 3, 3);
                    var normal = new Vector3(Number(line, 1), Number(line, 2), Number(line, 3));
                    // Normalizing a zero vector would divide by zero and put NaN into the mesh.
                    if (normal == Vector3.Zero) throw Error("the normal has zero length");
                    _normals.Add(Vector3.Normalize(normal));
                    break;
                case "f":
                    ReadFace(line);
                    break;
                case "usemtl":
                    if (arguments == 0) throw Error("'usemtl' needs a material name");
                    // Triangles read so far belong to the previous run. Going back to an earlier
                    // material starts another sub-mesh but reuses its name: faces under a, b and a
                    // again give three sub-meshes and two materials.
                    CloseSubMesh();
                    _material = Named(_materials, Rest(line));
                    break;
                case "s":
                    // The value is checked and then dropped; smoothing does not depend on it.
                    if (arguments != 1 || !IsSmoothingGroup(line[_tokens[1]]))
                        throw Error("'s' needs one smoothing group: a number, 'on' or 'off'");
                    break;
                // Both keywords set the same current group, so after "o Duck" and "g Beak" the
                // next triangles belong to Beak alone.
                case "o" or "g":
                    // A bare "g" returns to the default group.
                    _group = arguments == 0 ? -1 : Named(_groups, Rest(line));
                    break;
                case "mtllib":
                    if (arguments == 0) throw Error("'mtllib' needs a file name");
                    _libraries.Add(Rest(line));
                    break;
                default:
                    throw Error($"unknown keyword '{keyword}'");
            }
        }

        private void ReadFace(ReadOnlySpan<char> line)
        {
            var corners = _tokens.Count - 1;
            if (corners < 3) throw Error($"a face needs at least 3 vertices, found {corners}");
            _face.Clear();
            var form = (HasUv: false, HasNormal: false);
            for (var t = 1; t < _tokens.Count; t++)
            {
                var corner = line[_tokens[t]];
                var vertex = ReadCorner(corner, out var cornerForm);
                // The first corner fixes the form for the whole face; another face may use a
                // different one.
                if (t == 1) form = cornerForm;
                else if (cornerForm != form) throw Error($"face vertex '{corner}' does not match the form of the first one");
                if (!_vertexOf.TryGetValue(vertex, out var index))
                {
                    index = _vertices.Count;
                    _vertexOf.Add(vertex, index);
                    _vertices.Add(vertex);
                }
                _face.Add(index);
            }
            // Each triangle joins the first corner to two neighbouring ones, which keeps the
            // winding. Corners 0 1 2 3 give (0, 1, 2) and (0, 2, 3); n corners give n - 2
            // triangles.
            for (var i = 1; i + 1 < _face.Count; i++)
            {
                _indices.Add(_face[0]);
                _indices.Add(_face[i]);
                _indices.Add(_face[i + 1]);
                _groupOfTriangle.Add(_group);
                _materialOfTriangle.Add(_material);
            }
        }

        /// <summary>Reads "v", "v/vt", "v//vn" or "v/vt/vn".</summary>
        private (int, int, int) ReadCorner(ReadOnlySpan<char> corner, out (bool HasUv, bool HasNormal) form)
        {
            var firstSlash = corner.IndexOf('/');
            if (firstSlash < 0)
            {
                form = (false, false);
                return (Resolve(corner, _positions.Count, "", "positions"), Missing, Missing);
            }
            var position = corner[..firstSlash];
            var rest = corner[(firstSlash + 1)..];
            var secondSlash = rest.IndexOf('/');
            var uv = secondSlash < 0 ? rest : rest[..secondSlash];
            // Empty both when there is no second slash and when nothing follows it; hasNormal
            // tells the two apart. For "7//3" the UV is empty and the normal is "3".
            var normal = secondSlash < 0 ? [] : rest[(secondSlash + 1)..];
            var hasUv = !uv.IsEmpty;
            var hasNormal = secondSlash >= 0;
            // Refuses "7/", "7//" and "7/2/". A third slash stays in the normal's text and fails
            // in Resolve as not a whole number.
            if (!hasUv && !hasNormal || hasNormal && normal.IsEmpty)
                throw Error($"face vertex '{corner}' is not one of v, v/vt, v//vn or v/vt/vn");
            form = (hasUv, hasNormal);
            return (
                Resolve(position, _positions.Count, "", "positions"),
                hasUv ? Resolve(uv, _uvs.Count, "texture ", "texture coordinates") : Missing,
                hasNormal ? Resolve(normal, _normals.Count, "normal ", "normals") : Missing);
        }

        /// <summary>Turns a 1-based or negative (counted back from the latest) index into a 0-based one.</summary>
        private int Resolve(ReadOnlySpan<char> text, int count, string kind, string items)
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index))
                throw Error($"face {kind}index '{text}' is not a whole number");
            if (index == 0) throw Error($"face {kind}index 0 is not allowed (indices start at 1)");
            // The count covers only items read before this face. With 5 positions, 1 and -5 both
            // give 0, 5 and -1 both give 4, and 6 or -6 is out of range.
            var resolved = index > 0 ? index - 1 : count + index;
            if (resolved < 0 || resolved >= count)
                throw Error($"face {kind}index {index} is out of range ({count} {items})");
            return resolved;
        }

        private void CloseSubMesh()
        {
            // A run without faces adds nothing, so sub-meshes are never empty. Two triangles
            // before the first usemtl give start 0 and length 6, and the next run starts at 6.
            if (_indices.Count > _subMeshStart) _subMeshes.Add(new SubMesh(_subMeshStart, _indices.Count - _subMeshStart));
            _subMeshStart = _indices.Count;
        }

        private Mesh Build()
        {
            var count = _vertices.Count;
            var positions = new Vector3[count];
            var normals = new Vector3[count];
            var uv = new Vector2[count];
            Vector3[]? smooth = null;
            for (var i = 0; i < count; i++)
            {
                var (position, texture, normal) = _vertices[i];
                positions[i] = _positions[position];
                if (texture != Missing) uv[i] = _uvs[texture];
                if (normal != Missing) normals[i] = _normals[normal];
                else
                {
                    // Computed at the first vertex without a normal and then kept, so a file that
                    // supplies all of them skips the work. Indexing by position gives vertices
                    // that differ only in UV the same normal, so no seam shows in the shading.
                    smooth ??= SmoothNormals();
                    normals[i] = smooth[position];
                }
            }
            return new Mesh(Path.GetFileNameWithoutExtension(fileName), positions, normals, uv, [.. _indices],
                subMeshes: [.. _subMeshes]);
        }

        /// <summary>Per position, the sum of the touching faces' normals weighted by their area.</summary>
        private Vector3[] SmoothNormals()
        {
            var sums = new Vector3[_positions.Count];
            for (var i = 0; i < _indices.Count; i += 3)
            {
                var a = _vertices[_indices[i]].Position;
                var b = _vertices[_indices[i + 1]].Position;
                var c = _vertices[_indices[i + 2]].Position;
                // The cross product is twice as long as the triangle's area, so adding it
                // unnormalized does the weighting: legs of 2 and 3 at a right angle add a vector
                // of length 6. Faces with their own normals count too.
                var weighted = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
                sums[a] += weighted;
                sums[b] += weighted;
                sums[c] += weighted;
            }
            // Positions that no face uses also keep a zero sum and take the fallback, since
            // normalizing it would give NaN.
            for (var p = 0; p < sums.Length; p++)
                // Positions touched only by degenerate faces have no direction of their own.
                sums[p] = sums[p] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(sums[p]);
            return sums;
        }

        private void Tokenize(ReadOnlySpan<char> line)
        {
            _tokens.Clear();
            var start = -1;
            // Runs one step past the end, which counts as a separator and closes a token that
            // reaches the end of the line. "v 1 2" gives 0..1, 2..3 and 4..5.
            for (var i = 0; i <= line.Length; i++)
            {
                var separator = i == line.Length || char.IsWhiteSpace(line[i]);
                if (!separator && start < 0) start = i;
                else if (separator && start >= 0)
                {
                    _tokens.Add(start..i);
                    start = -1;
                }
            }
        }

        private float Number(ReadOnlySpan<char> line, int token)
        {
            var text = line[_tokens[token]];
            // The invariant culture keeps '.' as the decimal point on every machine. Exponents
            // such as "1e-3" pass; "NaN" parses but is refused by the finite check.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
                throw Error($"'{text}' is not a finite number");
            return value;
        }

        private void RequireCount(ReadOnlySpan<char> keyword, int found, int least, int most)
        {
            if (found >= least && found <= most) return;
            var wanted = least == most ? $"{least}" : $"{least} to {most}";
            throw Error($"'{keyword}' needs {wanted} numbers, found {found}");
        }

        /// <summary>
        /// Accepts digits only, without a sign, and the two words only in lower case.
        /// </summary>
        private static bool IsSmoothingGroup(ReadOnlySpan<char> value) =>
            value is "on" or "off" || uint.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out _);

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Error(...)" and
        /// the compiler sees that the path ends there.
        /// </summary>
        private ObjFormatException Error(string reason) => new(fileName, _lineNumber, reason);
    }
}
