using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tamsyrn.Desktop.Host.Rendering;

/// <summary>
/// Draws uploaded meshes, or runs of their triangles, through one of the world's shaders, as the library's own mesh
/// drawing does, but without taking the shader and the texture down after every draw and without sending a
/// uniform again that already holds its value: a run of draws with one material and one transform costs the
/// driver one shader change, one texture bind and one set of matrices. The matrices are worked out with the
/// library's own functions, in its order, so every vertex lands where the library's drawing puts it.
/// Use between <see cref="Begin"/> and <see cref="End"/>, with nothing else drawn in between.
/// </summary>
internal sealed unsafe class MeshDrawer
{
    private const int Programs = 4;
    private readonly uint[] _ids = new uint[Programs];
    private readonly Matrix4x4[] _models = new Matrix4x4[Programs];
    private readonly Color[] _colours = new Color[Programs];
    private readonly bool[] _known = new bool[Programs];
    private int _slot = -1;
    private Shader _shader;
    private uint _texture;
    private uint _vertexArray;
    private Matrix4x4 _view, _projection;
    private bool _active;

    /// <summary>Starts a run of draws with the camera's matrices as they are set now.</summary>
    public void Begin()
    {
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
        Array.Clear(_known);
        _texture = 0;
        _vertexArray = 0;
        _slot = -1;
        _active = true;
    }

    /// <summary>The shader, colour and texture of the next draws.</summary>
    public void Use(Shader shader, Color colour, Texture2D texture)
    {
        _shader = shader;
        _slot = SlotOf(shader.Id);
        Rlgl.EnableShader(shader.Id);
        var locs = shader.Locs;
        if (!_known[_slot] || !Same(_colours[_slot], colour))
        {
            var diffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
            if (diffuse != -1)
            {
                var values = stackalloc float[4] { colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f };
                Rlgl.SetUniform(diffuse, values, (int)ShaderUniformDataType.Vec4, 1);
            }
            _colours[_slot] = colour;
        }
        if (texture.Id != _texture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            _texture = texture.Id;
        }
        var sampler = locs[(int)ShaderLocationIndex.MapAlbedo];
        if (sampler != -1 && !_known[_slot])
        {
            var unit = 0;
            Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        if (!_known[_slot])
        {
            // the matrices of this shader are sent on its first draw
            _models[_slot] = new Matrix4x4(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
            _known[_slot] = true;
        }
    }

    /// <summary>Draws <paramref name="count"/> indices of a mesh from <paramref name="first"/> under a transform (the library's layout, transposed).</summary>
    public void Draw(in Mesh mesh, in Matrix4x4 transform, int first, int count)
    {
        if (count <= 0) return;
        var locs = _shader.Locs;
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        if (!model.Equals(_models[_slot]))
        {
            _models[_slot] = model;
            if (locs[(int)ShaderLocationIndex.MatrixModel] != -1) Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
            if (locs[(int)ShaderLocationIndex.MatrixNormal] != -1)
                Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
            var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, _view), _projection);
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        }
        if (mesh.VaoId != _vertexArray)
        {
            // the runs of one mesh follow each other: its vertex array stays bound between them
            if (!Rlgl.EnableVertexArray(mesh.VaoId)) throw new InvalidOperationException("meshes are drawn from vertex arrays");
            _vertexArray = mesh.VaoId;
        }
        rlDrawVertexArrayElements(first, count, null);
    }

    /// <summary>Draws a whole mesh.</summary>
    public void Draw(in Mesh mesh, in Matrix4x4 transform) => Draw(mesh, transform, 0, mesh.TriangleCount * 3);

    /// <summary>Takes the shader, texture and vertex array down again, as the library's drawing leaves them.</summary>
    public void End()
    {
        if (!_active) return;
        _active = false;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        _vertexArray = 0;
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        Rlgl.SetMatrixModelView(_view);
        Rlgl.SetMatrixProjection(_projection);
    }

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private int SlotOf(uint id)
    {
        for (var i = 0; i < Programs; i++)
            if (_ids[i] == id) return i;
        for (var i = 0; i < Programs; i++)
        {
            if (_ids[i] != 0) continue;
            _ids[i] = id;
            return i;
        }
        // more shaders than slots: the last one is taken over, its matrices sent again
        _ids[Programs - 1] = id;
        _known[Programs - 1] = false;
        return Programs - 1;
    }

    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlDrawVertexArrayElements(int offset, int count, void* buffer);
}
