#version 330

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragTint;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform float flatShading;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientAbove;
uniform vec3 ambientBelow;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform vec3 viewPosition;

out vec4 finalColor;

void main()
{
    vec3 toEye = viewPosition - fragPosition;
    float distance = length(toEye);
    vec3 view = toEye / max(distance, 1e-4);
    // Flat shading takes the face's own normal from the screen-space slopes of the position.
    vec3 normal = flatShading > 0.5 ? normalize(cross(dFdx(fragPosition), dFdy(fragPosition))) : normalize(fragNormal);
    if (dot(normal, view) < 0.0)
    {
        normal = -normal;
    }
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragTint;
    vec3 toLight = -normalize(lightDirection);
    float facing = dot(normal, toLight);
    float diffuse = max(facing, 0.0);
    vec3 ambient = mix(ambientBelow, ambientAbove, normal.y * 0.5 + 0.5);
    vec3 halfway = normalize(toLight + view);
    float specular = pow(max(dot(normal, halfway), 0.0), 40.0) * step(0.0, facing);
    // A cool rim keeps dark sides readable against the black of space.
    float rim = pow(1.0 - max(dot(normal, view), 0.0), 3.0);
    vec3 color = base.rgb * (ambient + lightColor * diffuse)
        + lightColor * specular * 0.3
        + ambientAbove * rim * 0.9
        + emission;
    float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
    finalColor = vec4(mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog)), base.a);
}
